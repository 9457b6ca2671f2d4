using System.Numerics;

namespace Brennik.Engine.Ui;

/// <summary>
/// The layout rectangle of an interface object, relative to its parent's rectangle: anchors as
/// fractions of the parent (0,0 = lower left), a pivot, and offsets in canvas units from the
/// anchored corners ("lower-left offset" = <see cref="OffsetMin"/>, "upper-right offset" = <see cref="OffsetMax"/>).
/// </summary>
public sealed class RectLayout
{
    public Vector2 AnchorMin = Vector2.Zero;
    public Vector2 AnchorMax = Vector2.One;
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 OffsetMin = Vector2.Zero;
    public Vector2 OffsetMax = Vector2.Zero;

    /// <summary>Fills the parent.</summary>
    public static RectLayout Stretch => new();

    public RectLayout Clone() => (RectLayout)MemberwiseClone();
}
