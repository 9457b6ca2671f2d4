/*
 * Draws the scene by walking the object tree depth first from the runtime's root on each Render
 * call.
 */
using Brennik.Engine.Hosting;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Rendering;

/// <summary>Draws every active <see cref="IDrawable"/> component of the scene in tree order.</summary>
public sealed class DrawablePass : IRenderPass
{
    readonly Runtime runtime;
    public DrawablePass(Runtime runtime) => this.runtime = runtime;
    public int Order => 100;

    public void Render(IRenderer renderer) => Walk(runtime.SceneRoot, renderer);

    static void Walk(SceneObject o, IRenderer renderer)
    {
        // Returning here skips the whole subtree, not just this object.
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IDrawable d && comps[i].Enabled) d.Draw(renderer);
        // Children come after the object's own components, so their drawing follows their
        // parent's.
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], renderer);
    }
}
