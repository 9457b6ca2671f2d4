using Brennik.Engine.Rendering.Textures;

namespace Brennik.App.Loca;

/// <summary>A picture used for one language, such as the flag on the language button.</summary>
public sealed class LocaIcon
{
    public string langID = "";
    public Sprite? image;

    /// <summary>The picture for <paramref name="locale"/>, or null.</summary>
    public static Sprite? For(IEnumerable<LocaIcon> icons, string locale)
    {
        foreach (var icon in icons)
            if (icon.langID == locale) return icon.image;
        return null;
    }
}
