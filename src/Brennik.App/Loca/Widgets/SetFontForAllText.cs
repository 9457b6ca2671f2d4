using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Ui;

namespace Brennik.App.Loca;

/// <summary>
/// Exchanges the fonts of texts for the app's own, once when the interface starts and again after a
/// game's content loaded. Only texts below "_ui_system" or below a root whose name holds the edition's
/// name (after its first character) change; a text keeps its own bold or italic flag.
/// </summary>
public static class SetFontForAllText
{
    /// <summary>The app's font set by style (these names map to the installed interface font).</summary>
    public static string fntRegular = "NotoSans-Regular";
    public static string fntBold = "NotoSans-Regular";
    public static string fntItalic = "NotoSans-Regular";
    public static string fntMediumItalic = "NotoSans-MediumItalic";

    /// <summary>The second set, which the app does not use.</summary>
    public static void SetRoboto()
    {
        fntRegular = "Roboto-Regular";
        fntBold = "Roboto-Bold";
        fntItalic = "Roboto-Italic";
        fntMediumItalic = "Roboto-MediumItalic";
    }

    public static void SetFontNow()
    {
        Log.Info("SetFontNow()");
        var rt = Runtime.Current;
        if (rt == null) return;
        foreach (var root in rt.SceneRoot.Children)
        {
            if (!TakesAppFonts(root.Name)) continue;
            foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
            {
                if (string.IsNullOrEmpty(text.FontName)) continue;
                var own = text.Style;
                text.FontName = FontFor(text.FontName);
                text.Style |= own;
            }
        }
    }

    /// <summary>The set's font for a text whose font is <paramref name="fontName"/>.</summary>
    public static string FontFor(string fontName)
    {
        string lower = fontName.ToLowerInvariant();
        if (lower.Contains("mediumitalic")) return fntMediumItalic;
        if (lower.Contains("italic")) return fntItalic;
        if (lower.Contains("bold")) return fntBold;
        return fntRegular;
    }

    static bool TakesAppFonts(string rootName) =>
        rootName == App.UISystem.ObjectName || rootName.Length > 1 &&
        (rootName.IndexOf("brennik", 1, StringComparison.Ordinal) > 0 ||
         rootName.IndexOf("kelvar", 1, StringComparison.Ordinal) > 0);

    internal static void ResetStatics()
    {
        fntRegular = fntBold = fntItalic = "NotoSans-Regular";
        fntMediumItalic = "NotoSans-MediumItalic";
    }
}
