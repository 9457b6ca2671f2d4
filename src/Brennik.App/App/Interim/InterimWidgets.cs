// Stand-ins for the engine's interface widgets until they are on main; removed then.
using Brennik.Engine.Rendering;
using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Engine.Ui
{

public sealed class Image : Component, IDrawable
{
    public Color Color = Color.White;
    /// <summary>
    /// Fills the renderer's whole width and height, wherever the object itself sits; at alpha 0
    /// nothing is drawn.
    /// </summary>
    public void Draw(IRenderer renderer)
    {
        if (Color.A > 0) renderer.FillRect(new Rectangle(0, 0, renderer.Width, renderer.Height), Color);
    }
}

public sealed class WidgetGroup : Component
{
    /// <summary>
    /// AlphaFader writes this, from 0 for hidden to 1 for fully shown.
    /// </summary>
    public float Alpha = 1f;
}

public sealed class Canvas : Component
{
    /// <summary>
    /// UpdateSafeArea divides by this when above 0: at 2, an inset of 80 gives a margin of 80 / 2 /
    /// 2 = 20.
    /// </summary>
    public float ScaleFactor = 1f;
}

public sealed class EventSystem : Component
{
    public int PixelDragThreshold { get; set; } = 10;
}

}

namespace Brennik.Engine.Rendering.Textures
{
public sealed class Sprite
{
    public string Name { get; set; } = "sprite";
    public float Width { get; set; } = 1;
    public float Height { get; set; } = 1;
}
}
