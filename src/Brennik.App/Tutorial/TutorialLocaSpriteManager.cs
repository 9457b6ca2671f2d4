using Brennik.App.Loca;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;

namespace Brennik.App.Tutorials;

/// <summary>Language pictures for a game's content, from the app's resources below <see cref="resourceDir"/>/locale/name.</summary>
public sealed class TutorialLocaSpriteManager : Component
{
    public string resourceDir = LocaSpriteManager.DefaultResourceDir;

    /// <summary>Kept for the content's authoring; not read.</summary>
    public string locaFallback = "";

    public List<TutorialLocaSprite> locaSprites = new();

    public static TutorialLocaSpriteManager? instance;

    public TutorialLocaSpriteManager() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The picture <paramref name="_name"/> of the current language, or null with a warning.</summary>
    public static Sprite? GetSprite(string _name) =>
        LocaSpriteManager.GetSpriteAt((instance?.resourceDir ?? LocaSpriteManager.DefaultResourceDir) + "/" + LocaManager.GetLocale() + "/" + _name);

    public void Add(TutorialLocaSprite _sprite) => locaSprites.Add(_sprite);

    public void SetSprites() { }

    internal static void ResetStatics() => instance = null;
}
