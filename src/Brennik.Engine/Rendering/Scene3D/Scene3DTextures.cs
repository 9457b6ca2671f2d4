using System.Collections.Concurrent;

namespace Brennik.Engine.Rendering.Scene3D;

/// <summary>
/// Where mesh textures come from: a name registered with the bytes of a PNG or JPEG (content bundles
/// register theirs), or else a file path. Safe from any thread; the renderer loads each name once.
/// </summary>
public static class Scene3DTextures
{
    static readonly ConcurrentDictionary<string, (string Extension, byte[] Data)> registered = new();

    /// <summary>Registers image bytes under <paramref name="name"/> (extension such as ".png").</summary>
    public static void Register(string name, string extension, byte[] data) => registered[name] = (extension, data);

    public static void Unregister(string name) => registered.TryRemove(name, out _);

    /// <summary>The registered bytes for <paramref name="name"/>, or the file's when it names one; null otherwise.</summary>
    public static (string Extension, byte[] Data)? Resolve(string name)
    {
        if (registered.TryGetValue(name, out var r)) return r;
        try
        {
            if (File.Exists(name)) return (Path.GetExtension(name), File.ReadAllBytes(name));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
