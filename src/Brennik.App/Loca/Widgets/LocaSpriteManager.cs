using Brennik.App.App;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;

namespace Brennik.App.Loca;

/// <summary>
/// Pictures that differ by language, from the app's resources below <see cref="resourceDir"/>/locale/name.
/// Pictures are decoded once and kept.
/// </summary>
public sealed class LocaSpriteManager : Component
{
    public const string DefaultResourceDir = "loca_images";

    public string resourceDir = DefaultResourceDir;

    public static LocaSpriteManager? instance;

    static readonly Dictionary<string, Sprite?> cache = new(StringComparer.Ordinal);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The picture <paramref name="_name"/> for the current language, or null with a warning.</summary>
    public static Sprite? GetSprite(string _name)
    {
        string path = (instance?.resourceDir ?? DefaultResourceDir) + "/" + LocaManager.GetLocale() + "/" + _name;
        return GetSpriteAt(path);
    }

    /// <summary>The built-in picture at <paramref name="path"/> (decoded once and kept), or null with a warning.</summary>
    internal static Sprite? GetSpriteAt(string path)
    {
        if (!cache.TryGetValue(path, out var sprite))
        {
            sprite = Load(path);
            cache[path] = sprite;
        }
        if (sprite == null) Log.Warning("LocaSprite " + path + " not found!");
        return sprite;
    }

    static Sprite? Load(string path)
    {
        string? file = AppResources.FindFile(path);
        if (file == null) return null;
        var texture = Texture.Load(file);
        return texture == null ? null : new Sprite(texture) { Name = path };
    }

    internal static void ResetStatics()
    {
        instance = null;
        cache.Clear();
    }
}
