namespace Brennik.App.Tools.Timers;

/// <summary>
/// The loaded game's own texts as the timers read them: a text by key and whether a key exists.
/// Until the game-text tables are in place this is the one seam the timers go through; a missing key
/// reads as the "UNKNOWN_LOCA_" marker, as the game's texts answer it.
/// </summary>
public static class GameText
{
    static Func<string, string?>? lookup;

    /// <summary>Points the timers at a table of game texts (a key → text function; null text = missing).</summary>
    public static void Use(Func<string, string?>? table) => lookup = table;

    public static bool Exists(string _id) => lookup?.Invoke(_id) != null;

    public static string GetString(string _id) => lookup?.Invoke(_id) ?? "UNKNOWN_LOCA_" + _id;

    internal static void ResetStatics() => lookup = null;
}
