namespace Brennik.Engine.Rendering;

/// <summary>A component that draws itself; the default pass calls it in tree order for active, enabled components.</summary>
public interface IDrawable
{
    void Draw(IRenderer renderer);
}
