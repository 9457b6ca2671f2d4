using Brennik.Engine.Logging;

namespace Brennik.App.Loca;

/// <summary>Exchanges the fonts of the app's texts for the app's own fonts, once at start and after a game's content loaded.</summary>
public static class SetFontForAllText
{
    public static void SetFontNow()
    {
        Log.Info("SetFontNow()");
    }
}
