using Brennik.App.App;
using Brennik.Engine.Scene;

namespace Brennik.App.Loca;

/// <summary>The themed sets of every edition; <see cref="For"/> picks one.</summary>
public sealed class GfxProvider : Component
{
    public GfxSet[] gfx = Array.Empty<GfxSet>();

    /// <summary>The set of <paramref name="mode"/>, or null.</summary>
    public GfxSet? For(AppMode mode)
    {
        foreach (var set in gfx)
            if (set.mode == mode) return set;
        return null;
    }
}
