using System.Numerics;
using Raylib_cs;

namespace Brennik.Engine.Ui;

/// <summary>
/// The layout rectangle of an interface object, relative to its parent's rectangle: anchors as
/// fractions of the parent (0,0 = lower left), a pivot, and offsets in canvas units from the
/// anchored corners ("lower-left offset" = <see cref="OffsetMin"/>, "upper-right offset" = <see cref="OffsetMax"/>).
/// Canvas units have y pointing up. The canvas computes <see cref="Computed"/> (canvas units) and
/// <see cref="ScreenRect"/> (window pixels, origin top left) once per frame after the late steps, and
/// again on <see cref="Canvas.ForceUpdate"/>; a change of either asks for a redraw.
/// </summary>
public sealed class RectLayout
{
    public Vector2 AnchorMin = Vector2.Zero;
    public Vector2 AnchorMax = Vector2.One;
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 OffsetMin = Vector2.Zero;
    public Vector2 OffsetMax = Vector2.Zero;

    /// <summary>The rectangle in canvas units (x, y = lower left corner; y up), as of the last layout.</summary>
    public Rectangle Computed;

    /// <summary>The rectangle in window pixels (origin top left), as of the last layout.</summary>
    public Rectangle ScreenRect;

    /// <summary>Product of the local scales above and including this object (1 normally); text and borders scale with it.</summary>
    public float Scale = 1;

    // ------------------------------------------------------------ factories

    /// <summary>Fills the parent.</summary>
    public static RectLayout Stretch => new();

    /// <summary>Fills the parent minus the given margins (canvas units).</summary>
    public static RectLayout Fill(float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        new() { OffsetMin = new Vector2(left, bottom), OffsetMax = new Vector2(-right, -top) };

    /// <summary>A full-width band along the parent's top edge, <paramref name="top"/> below it.</summary>
    public static RectLayout TopBand(float height, float top = 0, float left = 0, float right = 0) =>
        new() { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1),
                OffsetMin = new Vector2(left, -top - height), OffsetMax = new Vector2(-right, -top) };

    /// <summary>A full-width band along the parent's bottom edge, <paramref name="bottom"/> above it.</summary>
    public static RectLayout BottomBand(float height, float bottom = 0, float left = 0, float right = 0) =>
        new() { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0),
                OffsetMin = new Vector2(left, bottom), OffsetMax = new Vector2(-right, bottom + height) };

    /// <summary>A full-height band along the parent's left edge.</summary>
    public static RectLayout LeftBand(float width, float left = 0, float top = 0, float bottom = 0) =>
        new() { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 0.5f),
                OffsetMin = new Vector2(left, bottom), OffsetMax = new Vector2(left + width, -top) };

    /// <summary>A full-height band along the parent's right edge.</summary>
    public static RectLayout RightBand(float width, float right = 0, float top = 0, float bottom = 0) =>
        new() { AnchorMin = new Vector2(1, 0), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(1, 0.5f),
                OffsetMin = new Vector2(-right - width, bottom), OffsetMax = new Vector2(-right, -top) };

    /// <summary>A fixed size anchored at one point of the parent (fractions, 0,0 = lower left), its pivot there, moved by <paramref name="position"/>.</summary>
    public static RectLayout At(float anchorX, float anchorY, float width, float height, float x = 0, float y = 0)
    {
        var r = new RectLayout { AnchorMin = new Vector2(anchorX, anchorY), AnchorMax = new Vector2(anchorX, anchorY), Pivot = new Vector2(anchorX, anchorY) };
        r.SizeDelta = new Vector2(width, height);
        r.AnchoredPosition = new Vector2(x, y);
        return r;
    }

    /// <summary>A fixed size in the middle of the parent.</summary>
    public static RectLayout Centered(float width, float height, float x = 0, float y = 0)
    {
        var r = new RectLayout { AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f) };
        r.SizeDelta = new Vector2(width, height);
        r.AnchoredPosition = new Vector2(x, y);
        return r;
    }

    /// <summary>A fixed size whose top left corner is (<paramref name="left"/>, <paramref name="top"/>) from the parent's top left (y down, as designers read).</summary>
    public static RectLayout TopLeft(float left, float top, float width, float height) =>
        new() { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 1),
                OffsetMin = new Vector2(left, -top - height), OffsetMax = new Vector2(left + width, -top) };

    /// <summary>A rectangle between anchor fractions with no offsets.</summary>
    public static RectLayout Anchored(float minX, float minY, float maxX, float maxY) =>
        new() { AnchorMin = new Vector2(minX, minY), AnchorMax = new Vector2(maxX, maxY) };

    // ------------------------------------------------------------ derived values

    /// <summary>Size added to the anchored area (OffsetMax − OffsetMin); with equal anchors it is the size.</summary>
    public Vector2 SizeDelta
    {
        get => OffsetMax - OffsetMin;
        set
        {
            var pos = AnchoredPosition;
            OffsetMin = pos - value * Pivot;
            OffsetMax = pos + value * (Vector2.One - Pivot);
        }
    }

    /// <summary>Position of the pivot relative to the anchors' reference point (the anchors interpolated by the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get => OffsetMin + (OffsetMax - OffsetMin) * Pivot;
        set
        {
            var size = OffsetMax - OffsetMin;
            OffsetMin = value - size * Pivot;
            OffsetMax = value + size * (Vector2.One - Pivot);
        }
    }

    /// <summary>Computed size in canvas units.</summary>
    public Vector2 Size => new(Computed.Width, Computed.Height);

    /// <summary>
    /// Computed pivot point in canvas units (y up): where a phone engine would report an interface
    /// object's world position (multiply by <see cref="Canvas.ScaleFactor"/> for window pixels, y up).
    /// </summary>
    public Vector2 PivotPosition => new(Computed.X + Computed.Width * Pivot.X, Computed.Y + Computed.Height * Pivot.Y);

    /// <summary>Computed centre in canvas units.</summary>
    public Vector2 Center => new(Computed.X + Computed.Width / 2, Computed.Y + Computed.Height / 2);

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors and the pivot's place.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size, Vector2 parentSize)
    {
        var sd = SizeDelta;
        float anchorSpan = axis == 0 ? (AnchorMax.X - AnchorMin.X) * parentSize.X : (AnchorMax.Y - AnchorMin.Y) * parentSize.Y;
        if (axis == 0) sd.X = size - anchorSpan; else sd.Y = size - anchorSpan;
        SizeDelta = sd;
    }

    /// <summary>Sets the size along one axis for anchors that are equal on that axis (the usual case for laid-out children).</summary>
    public void SetSize(int axis, float size)
    {
        var sd = SizeDelta;
        if (axis == 0) sd.X = size; else sd.Y = size;
        SizeDelta = sd;
    }

    /// <summary>The rectangle of this layout inside <paramref name="parent"/> (canvas units, y up).</summary>
    public Rectangle Resolve(Rectangle parent)
    {
        float x0 = parent.X + parent.Width * AnchorMin.X + OffsetMin.X;
        float y0 = parent.Y + parent.Height * AnchorMin.Y + OffsetMin.Y;
        float x1 = parent.X + parent.Width * AnchorMax.X + OffsetMax.X;
        float y1 = parent.Y + parent.Height * AnchorMax.Y + OffsetMax.Y;
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether a canvas point lies inside the computed rectangle.</summary>
    public bool Contains(Vector2 canvasPoint) =>
        canvasPoint.X >= Computed.X && canvasPoint.X < Computed.X + Computed.Width &&
        canvasPoint.Y >= Computed.Y && canvasPoint.Y < Computed.Y + Computed.Height;

    public RectLayout Clone() => (RectLayout)MemberwiseClone();

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"anchors ({AnchorMin.X:0.##},{AnchorMin.Y:0.##})-({AnchorMax.X:0.##},{AnchorMax.Y:0.##}) offsets ({OffsetMin.X:0.#},{OffsetMin.Y:0.#})-({OffsetMax.X:0.#},{OffsetMax.Y:0.#})");
}
