using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Loca;
using Brennik.Engine.Audio;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Brennik.Engine.Video;
using EngineAnimation = Brennik.Engine.Animation.Animation;

namespace Brennik.App.Tutorials;

/// <summary>
/// The tutorial player, the screen <see cref="ScreenID.tutorial"/>: it loads the chosen game's content,
/// shows its feature menu, lets the user choose the player count, builds the chapter list of the chosen
/// variation and plays the steps (animated scenes with narration and subtitles, text pages, sounds,
/// videos), remembering the last step and the watched steps per game. Its sub-screens are
/// <see cref="TutorialScreen"/>s, one per visible state; <see cref="SetState"/> is the one transition,
/// and a faded transition changes <see cref="state"/> only at the fade's midpoint.
/// This file holds the screen's entry and exit, the button ids, loading and the titles; the states and
/// fades, the playback, the chapter list and the feature menu live in the other parts of the class.
/// </summary>
public sealed partial class Tutorial : IScreen
{
    // ------------------------------------------------------------ set where the screen is built

    public SceneObject? DATAPOOL;
    public TutorialScreen?[] screens = Array.Empty<TutorialScreen?>();
    public SceneObject? chapterPrefabTitle;
    public SceneObject? chapterPrefabButton;
    public Subtitle? subtitle;
    public ScrollView? chapterScrollRect;
    public SceneObject? featureButtonPrefab;
    public SceneObject? featureSelection;
    public SceneObject? btnPlay;
    public SceneObject? btnCredits;
    public Text? textTextChapter;
    public Text? textCredits;
    public ScrollView? creditsScrollRect;
    public LocaLogo[] locaLogos = Array.Empty<LocaLogo>();
    public SceneObject? chapterView;
    public SceneObject? chapterButtonGroup;
    public SceneObject? chapterProgressBar;
    public ImageView? chapterProgressForeGround;
    public SceneObject? videoControls;
    public SceneObject? deletePackage;
    public SceneObject? downloadPackage;
    public SceneObject? featureButtonGroup;
    public SceneObject?[] numPlayerButtons = new SceneObject?[6];
    public SceneObject? specialParent;

    /// <summary>Plays the narration of animated steps and the clip of sound steps.</summary>
    public AudioSource? audioSource;

    /// <summary>Where the objects of animated steps are placed; the scene root when not set.</summary>
    public SceneObject? sceneParent;

    // ------------------------------------------------------------ run time

    public static Tutorial? instance;

    [Transient] public TutorialState state = TutorialState.undef;
    [Transient] public int numPlayers = -1;
    [Transient] public TutorialInfo? curTutorial;
    [Transient] public TutorialVariation? curTutorialVar;
    [Transient] public int curTutorialStep = -1;
    [Transient] public int tutorialType;
    [Transient] public SceneObject? actChapterObject;
    [Transient] public AudioClip? actChapterSound;
    [Transient] public float actAniStop = -1;
    [Transient] public bool aniStarted;
    [Transient] public List<TutorialChapterButton> chapterButtons = new();
    [Transient] public TutorialChapterButton? expandedButton;
    [Transient] public int firstSubchapterIndex;
    [Transient] public int finalSubchapterIndex;
    [Transient] public TutorialState fadeStateStart = TutorialState.undef;
    [Transient] public TutorialState fadeStateTarget = TutorialState.undef;
    [Transient] public bool subtitleAvailable;
    [Transient] public bool hasTutorial;
    [Transient] public bool hasCredits;

    // The animation of the current animated step, looked up once when the step starts.
    EngineAnimation? actAnimation;

    // The full-screen player of the current video step.
    VideoPlayer? actVideo;

    /// <summary>The chapter view's controller, found once.</summary>
    ChapterViewAction? ChapterView => chapterView?.GetComponent<ChapterViewAction>();

    internal VideoControls? Controls => videoControls?.GetComponent<VideoControls>();

    // ------------------------------------------------------------ screen

    protected override void Awake()
    {
        instance = this;
        audioSource ??= Object.GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        if (!initialized) Initialize();
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (instance == this) instance = null;
    }

    public override void Initialize()
    {
        if (initialized) return;
        state = TutorialState.undef;
        instance = this;
        foreach (var s in screens) s?.Object.SetActive(false);
        chapterProgressBar?.SetActive(true);
        featureButtonPrefab?.SetActive(false);
        subtitle?.Show(false);
        deletePackage?.SetActive(false);
        downloadPackage?.SetActive(false);
        chapterView?.SetActive(false);
        videoControls?.SetActive(true);
        base.Initialize();
    }

    /// <summary>Entering the player: everything of an earlier visit is forgotten and the feature menu shows.</summary>
    public override void Show()
    {
        Log.Info("Tutorial (" + id + "): Show ");
        Initialize();
        expandedButton = null;
        curTutorialVar = null;
        numPlayers = -1;
        curTutorialStep = -1;
        Log.Info("*** Dont use TutorialOader at Start!");
        chapterView?.SetActive(false);
        StartListening();
        UpdateFeatureSelection();
        fadeStateTarget = TutorialState.featureSelection;
        OnFaded(true, true);
        base.Show();
    }

    public override void Close()
    {
        state = TutorialState.undef;
        foreach (var s in screens) s?.Object.SetActive(false);
        StopStepMedia();
        StopListening();
        base.Close();
    }

    public override void OnFadeOut()
    {
        ClearChapterList();
        base.OnFadeOut();
    }

    // ------------------------------------------------------------ buttons

    /// <summary>The button ids of the sub-screens and the back key ("back"), by state.</summary>
    public override void OnClick(string _id)
    {
        if (_id == "test") return;
        Game.PlayButtonSound();
        switch (state)
        {
            case TutorialState.chooseNumPlayers:
                int n = PlayerButtonNumber(_id);
                if (n > 0) SetNumPlayer(n);
                else SetState(TutorialState.featureSelection, true, TutorialState.undef);
                break;
            case TutorialState.playing:
                // Pausing alone would leave a step with a stop mark to end at once (its narration no
                // longer plays), so the back key pauses into the controls, where the user can leave.
                PauseVideo(true);
                if (_id == "back") SetNewState(TutorialState.paused, TutorialState.undef);
                break;
            case TutorialState.paused:
            case TutorialState.stopped:
            case TutorialState.touched:
                if (_id == "back") Controls?.OnClick("back");
                break;
            case TutorialState.text:
            case TutorialState.sound:
                OnClickPage(_id);
                break;
            case TutorialState.special:
            case TutorialState.credits:
                if (_id == "back") SetState(TutorialState.featureSelection, true, TutorialState.undef);
                break;
            case TutorialState.featureSelection:
                if (_id != "back") break;
                chapterView?.SetActive(false);
                // The back key leaves the detail screen as its own back button does, cleaning up the game.
                if (DetailScreen is { } detail) detail.OnClickBack();
                else Game.SetNextScreen(ScreenID.tutorialSelection, true);
                break;
        }
    }

    static int PlayerButtonNumber(string id) => id switch
    {
        "1player" => 1,
        "2players" => 2,
        "3players" => 3,
        "4players" => 4,
        "5players" => 5,
        "6players" => 6,
        _ => 0,
    };

    // ------------------------------------------------------------ loading

    /// <summary>Fills the menu's header and starts loading the game when all its files are there.</summary>
    public void UpdateFeatureSelection()
    {
        string packageId = Game.selectedPackage ?? "";
        var package = PackageList.GetPackage(packageId);
        var menu = FeatureMenuScreen;
        var action = featureSelection?.GetComponent<TutorialScreenAction>();
        var tile = DATAPOOL?.GetComponent<Browser.TutorialSelectionInfo>()?.FindButtonFromPackageID(packageId);
        if (tile == null) Log.Error("tutButton not found! " + packageId);
        // Without its tile (a game opened before the list was built) the catalogue's title stands in.
        if (menu?.titleText != null) menu.titleText.Value = tile?.textGameTitle?.Value is { Length: > 0 } title ? title : package?.title ?? "";
        chapterView?.SetActive(false);
        if (package == null)
        {
            ActivateIfExists(action?.btnUpdate, false);
            ActivateIfExists(action?.btnDelete, false);
            ActivateIfExists(action?.btnDownload, false);
            Log.Error(id + " TutorialSelectionButton: UpdateData package not found: " + packageId);
            return;
        }
        package.GetFileStates(out bool downloading, out bool missing, out bool old, out bool ready, true);
        package.GetSizes(out _, out _, out ulong total, true);
        if (menu?.textGameSize != null) menu.textGameSize.Value = Game.GetSizeAsString(total);
        ActivateIfExists(action?.btnDelete, true);
        if (UISystem.ForceDownloadFinishBeforeStart)
        {
            bool online = OnlineTester.online;
            ActivateIfExists(action?.btnUpdate, old && !missing && online);
            ActivateIfExists(action?.btnDelete, (ready || old) && !downloading);
            ActivateIfExists(action?.btnDownload, missing && online);
        }
        else ActivateIfExists(action?.btnDownload, true);
        if (missing) Log.Info("Missing! " + packageId);
        if (!ready || missing) return;
        if (TutorialLoader.loadedPackage == package && curTutorial is { IsDestroyed: false } && !TutorialLoader.waiting)
        {
            // Entered again with the game still loaded (back from a tutorial): its menu is ready at once,
            // and no second load can throw the user back here after a later press.
            FillFeatureButtons();
            // The titles and the player icon follow the reset of the entry (no count, no step), as after a load.
            UpdateScreenData();
            return;
        }
        curTutorial = null;
        action?.AfterFillButtons();
        TutorialLoader.LoadTutorial(packageId, OnBundleLoaded);
        SetFontForAllText.SetFontNow();
    }

    /// <summary>The content is loaded: the game's record is found and its menu is built.</summary>
    public void OnBundleLoaded(bool _success)
    {
        if (!_success || state == TutorialState.undef) return;
        Log.Info("OnBundleLoaded (" + id + "): Show ");
        var info = FindTutorialInfo();
        if (info == null)
        {
            GoBackWithoutTutorial();
            return;
        }
        curTutorial = info;
        SetFontForAllText.SetFontNow();
        FillFeatureButtons();
        fadeStateTarget = TutorialState.featureSelection;
        OnFaded(true, true);
        UpdateScreenData();
    }

    /// <summary>The loaded content holds no game record: back to the game list.</summary>
    void GoBackWithoutTutorial()
    {
        // Without a scene to look in the search itself failed, which the line tells apart.
        Log.Error(Runtime?.SceneRoot == null ? "No TutorialInfo found!" : "No tutorial found!");
        Game.GoToSelection(false);
    }

    TutorialInfo? FindTutorialInfo()
    {
        var root = Runtime?.SceneRoot;
        if (root == null) return null;
        foreach (var top in root.Children)
        {
            if (top.Name == UISystem.ObjectName) continue;
            var info = top.GetComponentInChildren<TutorialInfo>(includeInactive: true);
            if (info != null) return info;
        }
        return null;
    }

    TutorialScreen? FeatureMenuScreen => featureSelection?.GetComponent<TutorialScreen>();

    // ------------------------------------------------------------ titles

    /// <summary>Refreshes the titles and the player-count icon of every sub-screen.</summary>
    public void UpdateScreenData()
    {
        var icon = PlayerIcon(numPlayers);
        string? gameName = null;
        foreach (var screen in screens)
        {
            if (screen == null) continue;
            switch (screen.state)
            {
                case TutorialState.credits:
                    screen.SetData(LocaManager.GetString("CREDITS_TITLE"), icon);
                    break;
                case TutorialState.special when SpecialTitle() is { } title:
                    screen.SetData(title, icon);
                    break;
                case not (TutorialState.chooseNumPlayers or TutorialState.overview) when curTutorialStep >= 0:
                    if (CurrentStep is { } step)
                        screen.SetData(ChapterName(step.chapter), TutorialLocaManager.GetString(step.titleID), icon);
                    else screen.SetData("", "", icon);
                    break;
                default:
                    gameName ??= TutorialLocaManager.GetString("GameName");
                    screen.SetData(gameName, icon);
                    screen.SetData(gameName, "", icon);
                    break;
            }
        }
    }

    /// <summary>The themed player-count icon: 1 to 6 players, "many" above, none for 0 or less.</summary>
    public static Sprite? PlayerIcon(int players) => players switch
    {
        <= 0 => null,
        > 6 => UISystem.GetSprite(GfxID.iconXplayer),
        _ => UISystem.GetSprite(GfxID.icon1player + (players - 1)),
    };

    string ChapterName(int chapter)
    {
        var names = curTutorial?.chapter;
        return names != null && chapter >= 0 && chapter < names.Length ? TutorialLocaManager.GetString(names[chapter]) : "";
    }

    /// <summary>Sets the object's active flag when it exists; answers whether it does.</summary>
    public bool ActivateIfExists(SceneObject? _obj, bool _active)
    {
        if (_obj == null) return false;
        _obj.SetActive(_active);
        return true;
    }

    // ------------------------------------------------------------ step queries

    /// <summary>The current step, or null when there is none (no variation, index outside the steps).</summary>
    public TutorialStep? CurrentStep => StepAt(curTutorialStep);

    TutorialStep? StepAt(int index)
    {
        var steps = curTutorialVar?.steps;
        return steps != null && index >= 0 && index < steps.Length ? steps[index] : null;
    }

    int StepCount => curTutorialVar?.steps?.Length ?? 0;

    public DataType GetMyDataType() => CurrentStep?.type ?? DataType.animation;
    public DataType GetDataType() => GetMyDataType();
    public int GetTutorialStep() => curTutorialStep;
    public void SetTutorialStep(int _val) => curTutorialStep = _val;
    public string GetStepInfo() => CurrentStep?.titleID ?? "";

    /// <summary>The chapter of step <paramref name="_step"/>; -1 for a step outside the variation.</summary>
    public int GetTutorialChapter(int _step) => StepAt(_step)?.chapter ?? -1;

    public int GetMaxTutorialSteps() => StepCount;

    public static bool IsLastStep()
    {
        var t = instance;
        return t?.curTutorialVar != null && t.curTutorialStep + 1 >= t.StepCount;
    }

    /// <summary>The first step of chapter <paramref name="_chapter"/>; 0 when no step belongs to it.</summary>
    public int FindChapterFirstIndex(int _chapter)
    {
        var steps = curTutorialVar?.steps;
        if (steps == null) return 0;
        for (int i = 0; i < steps.Length; i++)
            if (steps[i].chapter == _chapter) return i;
        return 0;
    }

    internal static void ResetStatics() => instance = null;
}
