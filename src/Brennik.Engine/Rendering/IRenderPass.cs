namespace Brennik.Engine.Rendering;

/// <summary>
/// One layer of a frame's drawing. Passes run by ascending <see cref="Order"/>: the 3D scene draws
/// before the interface. Components that own a pass (a camera, a canvas) add it when enabled and
/// remove it when disabled.
/// </summary>
public interface IRenderPass
{
    int Order { get; }
    void Render(IRenderer renderer);

    /// <summary>
    /// True while this pass paints every pixel of the window opaquely (a full-screen video): the passes
    /// before it are not drawn then, since nothing of them would show.
    /// </summary>
    bool CoversScreen => false;
}
