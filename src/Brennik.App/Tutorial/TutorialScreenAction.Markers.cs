using System.Globalization;
using Brennik.App.App;
using Brennik.App.Browser;
using Brennik.App.Loca;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Textures;

namespace Brennik.App.Tutorials;

/// <summary>
/// Reading a game's "features.xml": the file is taken line by line as plain text, and every line is
/// tested against every marker in a fixed order, so one line may give several entries. Each marker
/// adds a placeholder button or sets a field of the detail screen.
/// </summary>
public sealed partial class TutorialScreenAction
{
    const string Tolomai = "brennik_tolomai";
    const string Original = "brennik_original";

    /// <summary>A marker that only adds a placeholder button: the line must contain <c>text</c>.</summary>
    readonly record struct PlainMarker(string Text, int Type, GfxID Icon, string Label, string? LogLine);

    // Between the expert and the variant markers, in the order the lines are tested.
    static readonly PlainMarker[] ToolMarkers =
    [
        new("<einzelspieler>true", 0, GfxID.icon1player, "BTN_FEATURE_SINGLEPLAYER", null),
        new("<timer>true", 0, GfxID.btnTimer, "BTN_FEATURE_TIMER", null),
        new("<atmotimer>true", 0, GfxID.btnTimerAtmo, "BTN_FEATURE_TIMER_ATMO", "AtmoTimer true"),
        new("<wtimer>true", 0, GfxID.btnTimer, "BTN_FEATURE_DICETIMER", null),
        new("<atmomusik>true", 0, GfxID.btnNote, "BTN_FEATURE_ATMO", "AtmoMusik true"),
        new("<loesungshilfe>true", 0, GfxID.btnSolution, "BTN_FEATURE_SOLUTION", null),
        new("<abenteuerbuch>true", 0, GfxID.btnBook, "BTN_FEATURE_ADVENTURE", "Abenteuerbuch true"),
        new("<logbuch>true", 0, GfxID.btnBook, "BTN_FEATURE_LOG", "Logbuch true"),
    ];

    static readonly PlainMarker[] CardMarkers =
    [
        new("<begegnungskarten>true", 0, GfxID.btnCards, "BTN_FEATURE_MEETING", "Begegnungskarten true"),
        new("<wuerfel>true", 0, GfxID.btnDice, "BTN_FEATURE_DICE", "Würfel true"),
        new("<ereigniskarten>true", 0, GfxID.btnCards, "BTN_FEATURE_EVENT", "Ereigniskarten true"),
        new("<almanach>true", 0, GfxID.btnAlmanac, "BTN_FEATURE_ALMANAC", "Almanach true"),
    ];

    static readonly PlainMarker[] DocumentMarkers =
    [
        new("<pdf>true", (int)FeatureType.pdf, GfxID.btnPdf, "BTN_FEATURE_PDF", null),
        new("<docs>true", 0, GfxID.btnPdf, "BTN_FEATURE_DOCS", null),
        new("<punktezaehler>true", (int)FeatureType.pdf, GfxID.btnCounter, "BTN_FEATURE_COUNTER", null),
        new("<raetsel>true", (int)FeatureType.pdf, GfxID.btnSolution, "BTN_FEATURE_RIDDLE", null),
    ];

    /// <summary>Applies the markers of one line of "features.xml" for the package <paramref name="packageId"/>.</summary>
    void ApplyMarkers(string line, string packageId)
    {
        bool tolomai = packageId == Tolomai;
        if (line.Contains("<tutorial>", StringComparison.Ordinal))
        {
            AddDummy((int)FeatureType.tutorial, Image("icons/ic_tutorial"), AppText(tolomai ? "TXT_TOLOMAI_BEGINNER" : "BTN_FEATURE_TUTORIAL"));
            dataTutorial = GetTextBetweenTag(line, "tutorial");
        }
        if (line.Contains("<kenner>", StringComparison.Ordinal))
        {
            AddDummy((int)FeatureType.expert, UISystemSprite(GfxID.btnTutorial), AppText(tolomai ? "TXT_TOLOMAI_EXPERT" : "BTN_FEATURE_EXPERT"));
            dataExpert = GetTextBetweenTag(line, "kenner");
            hasExpert = true;
        }
        ApplyPlain(line, ToolMarkers);
        if (line.Contains("<audiomaterial>", StringComparison.Ordinal))
        {
            Log.Info("Audiomaterial true");
            AddDummy(0, UISystemSprite(GfxID.btnSound), AppText("BTN_FEATURE_AUDIO"));
            dataTutorial = GetTextBetweenTag(line, "audiomaterial");
        }
        ApplyPlain(line, CardMarkers);
        if (line.Contains("<videos>", StringComparison.Ordinal)
            && int.TryParse(GetTextBetweenTag(line, "videos"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            cntVideos = n;
            Log.Info("cntVideo: " + n.ToString(CultureInfo.InvariantCulture));
            for (int k = 1; k <= n; k++)
                AddDummy((int)FeatureType.video, UISystemSprite(GfxID.btnVideo), TutorialLocaManager.GetString(VideoTitleKey(k)));
        }
        ApplyPlain(line, DocumentMarkers);
        if (line.Contains("<variante>", StringComparison.Ordinal))
        {
            bool own = tolomai || packageId == Original;
            AddDummy((int)FeatureType.variant, Image(own ? "icons/ic_variable" : "icons/ic_variante"), AppText(own ? "TXT_TOLOMAI_VARIANT" : "BTN_FEATURE_VARIANT"));
            dataVariante = GetTextBetweenTag(line, "variante");
            hasVariant = true;
        }
        if (line.Contains("<faq>true", StringComparison.Ordinal))
        {
            AddDummy((int)FeatureType.faq, UISystemSprite(GfxID.btnFaq), AppText("BTN_FEATURE_FAQ"));
            hasFAQ = true;
        }
        if (line.Contains("<alter>", StringComparison.Ordinal) && txtAge != null)
            txtAge.Value = AppText("TXT_GAME_AGE").Replace("{0}", GetTextBetweenTag(line, "alter"), StringComparison.Ordinal);
        if (line.Contains("<spieleranzahl>", StringComparison.Ordinal) && txtNumPlayers != null)
            txtNumPlayers.Value = AppText("TXT_GAME_PLAYERS").Replace("{0}", GetTextBetweenTag(line, "spieleranzahl"), StringComparison.Ordinal);
        if (line.Contains("<dauer>", StringComparison.Ordinal) && txtGameTime != null)
        {
            string value = GetTextBetweenTag(line, "dauer");
            // A time ending in X is worded by the game itself ("30 to 45 minutes").
            txtGameTime.Value = value.EndsWith('X') || value.EndsWith('x')
                ? TutorialLocaManager.GetString("TXT_GAME_TIME")
                : AppText("TXT_GAME_TIME").Replace("{0}", value, StringComparison.Ordinal);
        }
        if (line.Contains("<soon>", StringComparison.Ordinal))
        {
            string locale = LocaManager.GetLocale();
            foreach (var piece in GetTextBetweenTag(line, "soon").Split(','))
                if (piece == locale || piece == "true") isComingSoon = true;
        }
    }

    void ApplyPlain(string line, PlainMarker[] markers)
    {
        foreach (var m in markers)
        {
            if (!line.Contains(m.Text, StringComparison.Ordinal)) continue;
            if (m.LogLine != null) Log.Info(m.LogLine);
            AddDummy(m.Type, UISystemSprite(m.Icon), AppText(m.Label));
        }
    }

    void AddDummy(int type, Sprite? icon, string label)
    {
        var button = CreateDummyFeatureButton(type, icon, label);
        if (button != null) featureDummyButtons.Add(button);
    }

    /// <summary>The game text key of video <paramref name="k"/>'s title: "TITLE_VIDEO_01" …</summary>
    public static string VideoTitleKey(int k) => "TITLE_VIDEO_" + k.ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>The file of video <paramref name="k"/> in <paramref name="locale"/>: "001_de.mp4" …</summary>
    public static string VideoFile(int k, string locale) => k.ToString("D3", CultureInfo.InvariantCulture) + "_" + locale + ".mp4";

    static string AppText(string key) => LocaManager.GetString(key);

    static Sprite? UISystemSprite(GfxID id) => UISystem.GetSprite(id);

    /// <summary>
    /// The app's own feature pictures by their resource path. The edition draws them with its themed
    /// graphics, so each path names the fitting slot.
    /// </summary>
    public static Sprite? Image(string path) => UISystemSprite(path switch
    {
        "icons/ic_tutorial" => GfxID.btnTutorial,
        "icons/ic_single_player" => GfxID.icon1player,
        "icons/ic_timer" => GfxID.btnTimer,
        "icons/ic_variante" or "icons/ic_variable" => GfxID.btnCards,
        "icons/faq" => GfxID.btnFaq,
        _ => GfxID.undef,
    });

    /// <summary><paramref name="_text"/> without the opening and closing tags named <paramref name="_tag"/>.</summary>
    public static string GetTextBetweenTag(string _text, string _tag) => TutorialSelectionButton.GetTextBetweenTag(_text, _tag);

    // ------------------------------------------------------------ chapter ranges

    /// <summary>The first chapter (from 1) of a range value: "true" → -1, "a-b" → a, "n" → n, unreadable → -1.</summary>
    public static int GetStartChapter(string _data)
    {
        if (_data == "true") return -1;
        var pieces = _data.Split('-');
        return ReadChapter(pieces.Length >= 2 ? pieces[0] : _data);
    }

    /// <summary>The last chapter (from 1) of a range value: "true" → -1, "a-b" → b, "n" → n, unreadable → -1.</summary>
    public static int GetEndChapter(string _data)
    {
        Log.Info("Getting EndChapter; _data: " + _data);
        if (_data == "true") return -1;
        var pieces = _data.Split('-');
        int end = ReadChapter(pieces.Length >= 2 ? pieces[1] : _data);
        if (end != -1) Log.Info("EndChapter found: " + end.ToString(CultureInfo.InvariantCulture));
        return end;
    }

    static int ReadChapter(string piece) =>
        int.TryParse(piece.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : -1;
}
