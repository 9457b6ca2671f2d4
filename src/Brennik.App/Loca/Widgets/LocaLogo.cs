using Brennik.Engine.Ui;

namespace Brennik.App.Loca;

/// <summary>An image widget shown only for one language (a logo with text in it).</summary>
public sealed class LocaLogo
{
    public string langID = "";
    public ImageView? image;

    /// <summary>Shows the logos of <paramref name="locale"/> and hides all others.</summary>
    public static void ShowOnly(IEnumerable<LocaLogo> logos, string locale)
    {
        foreach (var logo in logos)
            logo.image?.Object?.SetActive(logo.langID == locale);
    }
}
