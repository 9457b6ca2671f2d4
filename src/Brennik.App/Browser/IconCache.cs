using Brennik.App.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Textures;

namespace Brennik.App.Browser;

/// <summary>
/// Game icons decoded once per file version and shared by every widget that shows them (the reference
/// tile, the category tiles, the search results, the "my games" row), keyed by package and checksum.
/// </summary>
public static class IconCache
{
    static readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    /// <summary>
    /// The sprite of a ready picture resource, or null while it is not ready. A file that does not decode
    /// goes through the resource's own repair (deleted and queued again), so it is not read every frame.
    /// </summary>
    public static Sprite? Get(PackageResource? resource)
    {
        if (resource == null || resource.state != ResourceState.ready) return null;
        string key = resource.packagename + "/" + resource.filename + "/" + resource.checksum1;
        if (sprites.TryGetValue(key, out var cached)) return cached;
        string path = resource.savePath;
        if (!Paths.FileExists(path)) return null;
        var texture = Texture.Load(path);
        if (texture == null || texture.Width <= 8)
        {
            Log.Warning("IconCache: broken picture " + path);
            resource.GetTexture()?.Dispose();
            return null;
        }
        var sprite = new Sprite(texture) { Name = resource.filename };
        sprites[key] = sprite;
        return sprite;
    }

    /// <summary>Forgets every picture (tests and a restart).</summary>
    public static void Clear() => sprites.Clear();
}
