using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// Clips its object's children to its rectangle, for drawing and for hit testing (a child scrolled
/// out of a viewport can neither be seen nor pressed). The object's own graphic is drawn unless
/// <see cref="ShowGraphic"/> is false.
/// </summary>
public sealed class Mask : Component
{
    public bool ShowGraphic { get; set; } = true;

    protected override void OnEnable() => Runtime?.Invalidate();
    protected override void OnDisable() => Runtime?.Invalidate();
}
