using System.Numerics;
using System.Text;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Loca;
using Brennik.App.Tests.App;
using Brennik.App.Tutorials;
using Brennik.Engine.Animation;
using Brennik.Engine.Audio;
using Brennik.Engine.Content;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using EngineAnimation = Brennik.Engine.Animation.Animation;

namespace Brennik.App.Tests.Tutorial;

/// <summary>
/// The whole app with one small game on disk: real bundles (a scene with the game's record, step
/// templates with animation clips, narration sounds), the game's text file and a short video. A test
/// opens the player as the game list would and drives it through the buttons, frame by frame.
/// </summary>
public sealed class PlayerFixture : IDisposable
{
    public const string Id = "test_game";
    public readonly AppRun Run;

    /// <summary>Seconds of each narration sound.</summary>
    public static readonly Dictionary<string, double> Sounds = new()
    {
        ["s_intro"] = 3.0, ["s_more"] = 1.0, ["s_listen"] = 1.0, ["s_end"] = 0.5,
    };

    /// <param name="templates">Adds further templates (tools) to the game's template bundle.</param>
    public PlayerFixture(TutorialInfo? info = null, Action<Engine.Storage.SettingsStore>? settings = null, string locale = "de", Action<BundleWriter>? templates = null)
    {
        this.templates = templates;
        Run = new AppRun(s =>
        {
            s.SetString("locale", locale);
            s.SetInt("legal_v2_" + locale, 1);
            settings?.Invoke(s);
        });
        Assert.True(Run.StepUntilSettled(), "the app did not start");
        info ??= SampleInfo();
        // The menu offers the tutorial through the record's tutorial entry, which every game's record has.
        if (info.specialFeatures.Length == 0) info.specialFeatures = [new SpecialFeatureData { locaID = "FEATURE_TUTORIAL", iconType = GfxID.btnTutorial }];
        WriteGame(info, locale);
    }

    /// <summary>The game put into a run that is already going (the window-shape table's); the run stays the caller's.</summary>
    public PlayerFixture(AppRun run, string locale)
    {
        Run = run;
        ownsRun = false;
        WriteGame(SampleInfo(), locale);
    }

    readonly bool ownsRun = true;
    readonly Action<BundleWriter>? templates;

    public Tutorials.Tutorial Player => Tutorials.Tutorial.instance!;
    public TutorialState State => Player.state;
    public TutorialStep? Step => Player.CurrentStep;

    // ------------------------------------------------------------ the game

    /// <summary>
    /// Three chapters, two variations. For two or three players: an animated step with narration and
    /// subtitle, its hidden continuation in the same template from second 1, a text page, a sound, a
    /// video and a last animated step. For four players: one animated step and one text page.
    /// </summary>
    public static TutorialInfo SampleInfo() => new()
    {
        chapter = ["CH_START", "CH_TURN", "CH_END"],
        specialFeatures = [new SpecialFeatureData { locaID = "FEATURE_TUTORIAL", iconType = GfxID.btnTutorial }],
        variations =
        [
            new TutorialVariation
            {
                editorID = "small", twoPlayers = true, threePlayers = true,
                steps =
                [
                    new TutorialStep { titleID = "T_INTRO", chapter = 0, type = DataType.animation, prefabName = "Step_Board", soundID = "s_intro" },
                    new TutorialStep { titleID = "T_INTRO_h", chapter = 0, hide = true, type = DataType.animation, prefabName = "Step_Board", startTime = 1f, soundID = "s_more" },
                    new TutorialStep { titleID = "T_PAGE", chapter = 1, type = DataType.text, locaID = "PAGE_1" },
                    new TutorialStep { titleID = "T_LISTEN", chapter = 1, type = DataType.sound, soundID = "s_listen" },
                    new TutorialStep { titleID = "T_FILM", chapter = 2, type = DataType.video, movieID = "VIDEO_FILE" },
                    new TutorialStep { titleID = "T_LAST", chapter = 2, type = DataType.animation, prefabName = "Step_Pieces", soundID = "s_end" },
                ],
            },
            new TutorialVariation
            {
                editorID = "four", fourPlayers = true,
                steps =
                [
                    new TutorialStep { titleID = "T_INTRO", chapter = 0, type = DataType.animation, prefabName = "Step_Pieces", soundID = "s_end" },
                    new TutorialStep { titleID = "T_PAGE4", chapter = 1, type = DataType.text, locaID = "PAGE_4" },
                ],
            },
        ],
    };

    public static readonly Dictionary<string, string> Texts = new()
    {
        ["GameName"] = "Testspiel", ["CH_START"] = "Aufbau", ["CH_TURN"] = "Ein Zug", ["CH_END"] = "Das Ende",
        ["T_INTRO"] = "Der Plan", ["T_INTRO_h"] = "Der Plan, weiter", ["T_PAGE"] = "Zum Lesen", ["T_PAGE4"] = "Zu viert",
        ["T_LISTEN"] = "Zum Hören", ["T_FILM"] = "Der Film", ["T_LAST"] = "Zum Schluss",
        ["PAGE_1"] = "Legt den Plan in die Mitte.", ["PAGE_4"] = "Zu viert spielt ihr in zwei Teams.",
        ["TUT_s_intro"] = "Willkommen am Tisch.", ["VIDEO_FILE"] = "film.avi", ["CREDITS"] = "Erdacht für die Tests.",
        ["FEATURE_TUTORIAL"] = "Regeln",
    };

    void WriteGame(TutorialInfo info, string locale)
    {
        var scene = new BundleWriter(Id + "_scene", "scene").AddScene("Board", [new SceneObject("Content") { Components = { info } }]);
        var prefabs = new BundleWriter(Id + "_prefabs", "templates");
        AddStepTemplate(prefabs, "Step_Board", 3f);
        AddStepTemplate(prefabs, "Step_Pieces", 0.5f);
        templates?.Invoke(prefabs);
        Put("scene.bundle", scene);
        Put("prefabs.bundle", prefabs);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Tutorial", "Fixtures", "tiny-12f.avi"), PathOf("film.avi"));
        WriteLanguage(locale, Texts);
        UsePackageLanguage(locale);
    }

    /// <summary>The narration bundle and the text file of one language.</summary>
    public void WriteLanguage(string locale, IReadOnlyDictionary<string, string> texts)
    {
        var loca = new BundleWriter(Id + "_loca_" + locale, "loca");
        foreach (var (name, seconds) in Sounds) loca.AddAsset(name, MediaAssetTypes.Sound, ContentRecordTests.Wav((int)(seconds * 8000)));
        Put("loca_" + locale + ".bundle", loca);
        var xml = new StringBuilder("<language><Default>");
        foreach (var (k, v) in texts) xml.Append('<').Append(k).Append('>').Append(v).Append("</").Append(k).Append('>');
        xml.Append("</Default></language>");
        File.WriteAllBytes(PathOf("loca_" + locale + ".xml"), Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(xml.ToString())).ToArray());
    }

    /// <summary>The catalogue's record of the game with the files of <paramref name="locale"/>, as the list of that language names them.</summary>
    public void UsePackageLanguage(string locale)
    {
        var package = new PackageData { id = Id, title = "Test Game" };
        foreach (var (type, file) in new[]
                 {
                     (ResourceType.sceneBundle, "scene.bundle"), (ResourceType.prefabBundle, "prefabs.bundle"),
                     (ResourceType.locaBundle, "loca_" + locale + ".bundle"), (ResourceType.loca, "loca_" + locale + ".xml"),
                     (ResourceType.video, "film.avi"),
                 })
        {
            // A file counts as the listed one only when its bytes have the listed checksum.
            string sum = FileChecksum.Md5Base64(PathOf(file))!;
            package.AddResource(true, file, (ulong)new FileInfo(PathOf(file)).Length, type, sum, sum, 0);
        }
        PackageList.packages.RemoveAll(p => p.id == Id);
        PackageList.packages.Add(package);
    }

    /// <summary>A template whose default clip moves its piece for <paramref name="seconds"/>.</summary>
    static void AddStepTemplate(BundleWriter writer, string name, float seconds)
    {
        var clip = new AnimationClip { Name = name.ToLowerInvariant() + "_clip", Length = seconds }
            .Curve("Piece", "position", new Keyframe(0, 0, 0, 0), new Keyframe(seconds, 2, 0, 0));
        writer.AddAsset(clip.Name, MediaAssetTypes.Clip, Encoding.UTF8.GetBytes(clip.ToJson()), clip);
        writer.AddTemplate(new SceneObject(name)
        {
            Components = { new EngineAnimation { Clip = clip, PlayAutomatically = false } },
            Children = { new SceneObject("Piece") },
        }, name.ToLowerInvariant());
    }

    string PathOf(string file)
    {
        string path = Path.Combine(Run.DataFolder, Id, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    void Put(string file, BundleWriter writer)
    {
        var bytes = writer.ToBytes(out var error);
        Assert.True(bytes != null, error);
        File.WriteAllBytes(PathOf(file), bytes);
    }

    // ------------------------------------------------------------ driving

    /// <summary>Opens the player for the game, as the game list does, and waits for its menu.</summary>
    public void Open()
    {
        Game.selectedPackage = Id;
        Game.SetNextScreen(ScreenID.tutorial, true);
        Assert.True(Run.Host.StepUntil(() => Player is { curTutorial: not null, state: TutorialState.featureSelection } && Overlay.instance is { alpha: <= 0 }, 10),
            "the game did not load: " + string.Join(" | ", Brennik.Engine.Logging.Log.Snapshot().Select(e => e.Message).TakeLast(14)));
    }

    /// <summary>Puts the game into <paramref name="run"/>, opens the player and goes on with <paramref name="then"/>.</summary>
    public static void Reach(AppRun run, Action<PlayerFixture> then)
    {
        var player = new PlayerFixture(run, "en");
        player.Open();
        then(player);
    }

    /// <summary>Presses the one shown button with <paramref name="id"/> below the player's screen.</summary>
    public void Press(string id)
    {
        var hits = Player.Object.GetComponentsInChildren<Button>().Where(b => b.Id == id && b.IsInteractable()).ToList();
        Assert.True(hits.Count == 1, "expected one shown button '" + id + "', found " + hits.Count + " (state " + State + ")");
        hits[0].Press();
    }

    /// <summary>Presses the chapter list entry named <paramref name="name"/> (a chapter's text key or a step number).</summary>
    public void PressEntry(string name)
    {
        var entry = Player.chapterButtons.Single(b => b.Object.Name == name && !b.IsDestroyed);
        var button = entry.Object.GetComponent<Button>()!;
        Assert.True(button.IsInteractable(), "entry " + name + " is not shown");
        button.Press();
    }

    public bool IsShown(string id) => Player.Object.GetComponentsInChildren<Button>().Any(b => b.Id == id && b.IsInteractable());

    /// <summary>Steps until <paramref name="state"/> is reached and no fade runs.</summary>
    public void StepUntilState(TutorialState state, double seconds = 5)
    {
        Assert.True(Run.Host.StepUntil(() => State == state && Settled, seconds), "state " + State + " instead of " + state + " (step " + Player.curTutorialStep + ")");
    }

    /// <summary>No overlay or cross-fade is running.</summary>
    public bool Settled => Overlay.instance is { alpha: <= 0, show: false } && TutorialFader.instance is { state: TutorialFader.State.undef } && Game.nextScreen == Game.actScreen;

    /// <summary>Starts the rules tutorial from the menu and, with several variations, picks <paramref name="players"/>.</summary>
    public void StartTutorial(int players)
    {
        Press("tutorial");
        // A game with one variation plays it at once, without asking.
        Assert.True(Run.Host.StepUntil(() => Settled && State is TutorialState.chooseNumPlayers or TutorialState.playing or TutorialState.stopped or TutorialState.text or TutorialState.sound, 5), "neither the player count nor a step");
        if (State == TutorialState.chooseNumPlayers) Press(players == 1 ? "1player" : players + "players");
        Assert.True(Run.Host.StepUntil(() => State is TutorialState.playing or TutorialState.stopped or TutorialState.text or TutorialState.sound && Settled, 5), "no step started");
    }

    public SceneObject? StepObject => Player.actChapterObject;

    public static Vector3 PiecePosition(SceneObject stepObject) => stepObject.FindChild("Piece")!.LocalPosition;

    public void Dispose()
    {
        if (!ownsRun) return;
        AppStatics.ResetAll();
        Bundle.UnloadAll();
        Run.Dispose();
    }
}
