using Brennik.App.App;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.App.Loca;

/// <summary>
/// The app's texts in the chosen language. All operations are static; the component holds the locale
/// and the list of offered locales. Keys without a group are looked up in "Default"; a missing key
/// answers "UNKNOWN_LOCA_" + the full key, so it shows on screen instead of vanishing.
/// </summary>
public sealed class LocaManager : Component
{
    /// <summary>The current locale code ("" until the first <see cref="SetLocale"/>).</summary>
    public string locale = "";

    /// <summary>The locale codes the app offers; the first one is the fallback when nothing valid was ever chosen.</summary>
    public string[] supportedLocales = { "de", "en" };

    public static string baseFileName = "xml/loca_";
    public const string keyLocale = "locale";
    public const string UnknownMarker = "UNKNOWN_LOCA_";

    public static LocaManager? instance;
    public static QuillonTools.ILocaManager? locaMgr;

    /// <summary>Told after the locale changed. Starts with one empty callback.</summary>
    public static List<Action> onLanguageSwitch = NewListenerList();

    static readonly string[] DefaultLocales = { "de", "en" };

    /// <summary>
    /// Registers itself when constructed, unless a live one is registered already: a scene rebuilt while
    /// the global logic survives constructs a template copy that must not take over.
    /// </summary>
    public LocaManager()
    {
        if (instance == null || instance.IsDestroyed || instance.Object?.Runtime == null) instance = this;
    }

    protected override void Awake()
    {
        instance = this;
        locaMgr = QuillonTools.ILocaManager.Instance();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static QuillonTools.ILocaManager Table => locaMgr ??= QuillonTools.ILocaManager.Instance();

    static string[] Supported => instance?.supportedLocales ?? DefaultLocales;

    public static string GetString(string _id) => GetString(_id, out _);

    public static string GetString(string _id, out bool _found)
    {
        _found = false;
        if (string.IsNullOrEmpty(_id))
        {
            Log.Error("empty loca id");
            return "ERROR";
        }
        string key = _id.Contains('.') ? _id : "Default." + _id;
        string? text = Table[key];
        if (text == null) return UnknownMarker + key;
        _found = true;
        return ConvertMarkup(text);
    }

    /// <summary>Whether the key is in the current table (a key without a group means "Default").</summary>
    public static bool Exists(string _id)
    {
        if (string.IsNullOrEmpty(_id)) return false;
        return Table[_id.Contains('.') ? _id : "Default." + _id] != null;
    }

    /// <summary>The table's small markup as the text widgets' rich text.</summary>
    static string ConvertMarkup(string text)
    {
        if (text.IndexOf('%') < 0 && text.IndexOf('[') < 0) return text;
        return text
            .Replace("%VERSION%", AppInfo.Version)
            .Replace("%BREAK%", "\n")
            .Replace("[br]", "\n")
            .Replace("[b]", "<b>")
            .Replace("[/b]", "</b>")
            .Replace("[i]", "<i>")
            .Replace("[/i]", "</i>");
    }

    public static string GetLocale() => instance?.locale ?? "";

    /// <summary>The code itself when it is offered, else the current locale.</summary>
    public static string ValidateLocale(string _desiredLocale)
    {
        foreach (var code in Supported)
            if (code == _desiredLocale) return _desiredLocale;
        return GetLocale();
    }

    /// <summary>
    /// Makes <paramref name="_locale"/> the language when it is offered (else keeps the current one),
    /// stores it, reloads its table and tells the listeners when the language changed.
    /// </summary>
    public static void SetLocale(string _locale)
    {
        string old = GetLocale();
        string next = ValidateLocale(_locale ?? "");
        // Before any language was chosen there is no current one to keep: an unknown request would
        // leave the app without texts and store an empty locale, so the first offered one stands in.
        if (next.Length == 0 && Supported.Length > 0) next = Supported[0];
        if (instance != null) instance.locale = next;
        var settings = Runtime.Current?.Settings;
        settings?.SetString(keyLocale, next);
        settings?.Save();
        Log.Info("set locale: " + next + " (requested locale was: " + _locale + ")");
        byte[]? bytes = AppResources.LoadBytes(baseFileName + next);
        if (bytes == null) Log.Error("LocaManager.SetLocale: no language file " + baseFileName + next);
        else Table.LoadFromText(bytes);
        if (next != old) NotifyLanguageSwitch();
    }

    static void NotifyLanguageSwitch()
    {
        // Listeners may add or remove themselves while being told (a text that destroys its object).
        foreach (var callback in onLanguageSwitch.ToArray())
        {
            try { callback(); }
            catch (Exception ex) { Log.Error("LocaManager: a language-switch listener failed: " + ex); }
        }
    }

    static List<Action> NewListenerList() => new() { static () => { } };

    internal static void ResetStatics()
    {
        instance = null;
        baseFileName = "xml/loca_";
        locaMgr = null;
        onLanguageSwitch = NewListenerList();
        QuillonTools.ILocaManager.ResetStatics();
    }
}
