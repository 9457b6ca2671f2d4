using Brennik.Engine.Rendering;
using Raylib_cs;

namespace Brennik.Engine.Ui;

/// <summary>What a graphic draws with: the renderer, the opacity of its groups, the scale and the clip.</summary>
public sealed class UiDrawContext
{
    public IRenderer Renderer { get; internal set; } = null!;

    /// <summary>Product of the opacities of the widget groups above (0–1).</summary>
    public float Alpha { get; internal set; } = 1;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor { get; internal set; } = 1;

    /// <summary>The current clip rectangle in window pixels (the window when nothing clips).</summary>
    public Rectangle Clip { get; internal set; }

    public Canvas Canvas { get; internal set; } = null!;
}
