using System.Globalization;
using Brennik.App.App;
using Brennik.App.Browser;
using Brennik.App.Content;
using Brennik.App.Loca;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tutorials;

/// <summary>
/// The game's detail screen (the tutorial player's <see cref="TutorialState.featureSelection"/>): the
/// game's picture, title, description, age, players, playing time and size; download (with live
/// progress and cancel), update and delete; the credits; and the feature buttons in two sets. Before
/// the content is loaded the placeholder set from "features.xml" shows what the game offers; once the
/// player built the real buttons (<see cref="AfterFillButtons"/>) this screen adds its own (videos,
/// expert, variant, FAQ) and shows the real set. It also keeps the chapter range that the tutorial,
/// expert and variant buttons limit the tutorial to.
/// </summary>
public sealed partial class TutorialScreenAction : IClickReciever
{
    public TutorialSelection? tutorialSelection;
    public Tutorial? tutorial;
    public RateApp? rateApp;
    public ChapterViewAction? chapterViewAction;

    /// <summary>The list tile of the game.</summary>
    public TutorialSelectionButton? tutButton;

    /// <summary>One-based chapter numbers of the allowed range; -1 = no limit.</summary>
    public int StartChapter = 2;
    public int EndChapter = 3;

    public SceneObject? btnDownload, btnUpdate, btnDelete, btnCredits;
    public ImageView? gameImage;
    public Text? txtTitleGame, txtGameInfo, txtAge, txtNumPlayers, txtGameTime;
    public SceneObject? myRealFeatures, myDummyFeatures;
    public SceneObject? myRealButtonPrefab, myDummyButtonPrefab;

    /// <summary>The "coming soon" note shown in place of the controls.</summary>
    public SceneObject? comingSoon;

    /// <summary>The screen's own controls, made unpressable while the delete question covers them.</summary>
    public WidgetGroup? screenGroup;

    /// <summary>The bar and percentage of the download panel (the player's <c>downloadPackage</c>).</summary>
    public ImageView? progressBar;
    public Text? textProgress;

    /// <summary>The band that says why a download stands still or did not finish, and its text.</summary>
    public SceneObject? downloadNote;
    public Text? textDownloadNote;

    [Transient] public List<FeatureButton> featureDummyButtons = new();
    [Transient] public string dataTutorial = "", dataVariante = "", dataExpert = "";
    [Transient] public int cntVideos;
    [Transient] public bool hasCredits, hasFAQ, hasVariant, hasExpert;
    [Transient] public bool isComingSoon, hasMissingFile, hasUpdateAvailable;

    /// <summary>This screen started or found a download of the game and follows it.</summary>
    [Transient] public bool activeDownload;

    // The running download updates files the game already had: a cancel keeps them.
    bool updating;

    int shownPercent = -1;

    DownloadNote shownNote;
    bool noteAfterEnd;
    float? gridTop;

    /// <summary>How far the feature grids move down while the download note shows (its band and a gap).</summary>
    const float NoteRoom = 170;

    public static TutorialScreenAction? instance;

    protected override void Awake()
    {
        instance = this;
        featureDummyButtons = new List<FeatureButton>();
        isComingSoon = hasMissingFile = hasUpdateAvailable = false;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    Tutorial? Player => tutorial ?? Tutorial.instance;

    static string PackageId => Game.selectedPackage ?? "";

    static PackageData? SelectedPackage => PackageList.GetPackage(PackageId);

    // ------------------------------------------------------------ set-up

    /// <summary>Every time the screen shows: the game's texts, picture, controls and placeholder buttons.</summary>
    protected override void OnEnable()
    {
        Log.Info("*** Enable TutorialSelectionAction: " + Game.selectedPackage);
        (rateApp ?? RateApp.instance)?.StartTimer();
        SendFeatureTime();
        Player?.chapterView?.SetActive(false);
        bool textsRead = ReadTutorialLoca();
        if (txtTitleGame != null)
            txtTitleGame.Value = textsRead && TutorialLocaManager.Exists("GameName") ? TutorialLocaManager.GetString("GameName") : SelectedPackage?.title ?? "";
        if (txtGameInfo != null) txtGameInfo.Value = textsRead && TutorialLocaManager.Exists("TXT_GAME_INFO") ? TutorialLocaManager.GetString("TXT_GAME_INFO") : "";
        ForgetOtherGame();
        CheckMissingFiles();
        // Files may have aged since the last visit (a new list arrived): asked again on every show.
        CheckUpdateAvailable();
        GetImageGame();
        CheckFAQ();
        SetDummyFeatures();
        FollowRunningDownload();
        CheckButtonsDownloadUpdateDelete();
        // Until the player built this game's real buttons the placeholders stand in for them.
        if (PackageIsLoaded() && HasRealButtons())
        {
            myDummyFeatures?.SetActive(false);
            myRealFeatures?.SetActive(true);
            CheckCredits();
        }
        else
        {
            myDummyFeatures?.SetActive(true);
            myRealFeatures?.SetActive(false);
            btnCredits?.SetActive(false);
        }
        if (isComingSoon)
        {
            myDummyFeatures?.SetActive(true);
            myRealFeatures?.SetActive(false);
        }
    }

    /// <summary>Reads the game's text file of the current language; false (and the texts emptied) when it is missing.</summary>
    public bool ReadTutorialLoca()
    {
        string path = Paths.GetSavePath(PackageId + "/loca_" + LocaManager.GetLocale() + ".xml");
        if (path.Length == 0 || !Paths.FileExists(path))
        {
            Log.Info("Loca not found!" + path);
            // The previous game's texts must not stand in for this one's.
            TutorialLocaManager.LoadFromText("<language/>");
            return false;
        }
        try
        {
            return TutorialLocaManager.LoadFromText(TutorialLocaManager.DecodeFile(File.ReadAllBytes(path)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("TutorialScreenAction: cannot read " + path + ": " + ex.Message);
            TutorialLocaManager.LoadFromText("<language/>");
            return false;
        }
    }

    // Real buttons left from another game (the screen was left without its back) go before this one shows.
    void ForgetOtherGame()
    {
        var t = Player;
        if (t == null || t.featureButtons.Count == 0) return;
        if (TutorialLoader.loadedPackage?.id == PackageId && t.curTutorial is { IsDestroyed: false }) return;
        DestroyRealButtons();
    }

    bool HasRealButtons()
    {
        var t = Player;
        return t != null && t.featureButtons.Count > 0 && TutorialLoader.loadedPackage?.id == PackageId;
    }

    void DestroyRealButtons()
    {
        var t = Player;
        if (t == null) return;
        foreach (var b in t.featureButtons)
            if (b != null && !b.IsDestroyed) b.Object.Destroy();
        t.featureButtons = new List<FeatureButton>();
    }

    /// <summary>Reports the time spent in the feature the user came back from ("feature_time").</summary>
    public void SendFeatureTime()
    {
        var t = Player;
        if (t == null || !t.featureAktive) return;
        var now = Runtime?.WallClock.UtcNow ?? DateTime.UtcNow;
        var elapsed = now - t.featureStartTime;
        double seconds = elapsed.TotalSeconds;
        string package = PackageId, feature = t.curFeatureType;
        string value = seconds.ToString("R", CultureInfo.InvariantCulture);
        AppPlatform.SendEvent("feature_time", new Dictionary<string, string>
        {
            [package + feature] = value,
            ["package"] = package,
            ["feature"] = feature,
            ["elapsed_time"] = value,
            ["language"] = LocaManager.GetLocale(),
        });
        Log.Info("Time spent in feature " + package + " " + feature + ": " + elapsed.ToString("c", CultureInfo.InvariantCulture));
        t.ResetFeatureActive();
    }

    /// <summary>True when the game's own files (not the standard ones) are all there: one ready, none missing.</summary>
    public bool PackageIsLoaded()
    {
        var package = SelectedPackage;
        if (package == null) return false;
        package.GetFileStates(out _, out bool missing, out _, out bool ready, true);
        return ready && !missing;
    }

    public void CheckMissingFiles()
    {
        hasMissingFile = false;
        var package = SelectedPackage;
        if (package == null) return;
        var missing = package.GetMissingFiles();
        foreach (var name in missing) Log.Info("missing: " + name);
        if (missing.Count == 0) return;
        hasMissingFile = true;
        Log.Info("hasMissingFile true");
    }

    public void CheckUpdateAvailable()
    {
        hasUpdateAvailable = false;
        var package = SelectedPackage;
        if (package == null) return;
        var old = package.GetOldFiles();
        foreach (var name in old) Log.Info("oldFile: " + name);
        if (old.Count == 0) return;
        hasUpdateAvailable = true;
        Log.Info("hasUpdateAvailable true");
    }

    /// <summary>Download, update and delete by the files' states; none of them (nor the credits) for a game coming soon; none while a download runs.</summary>
    public void CheckButtonsDownloadUpdateDelete()
    {
        if (hasMissingFile)
        {
            btnDownload?.SetActive(true);
            btnUpdate?.SetActive(false);
            btnDelete?.SetActive(false);
        }
        else
        {
            btnDownload?.SetActive(false);
            btnUpdate?.SetActive(hasUpdateAvailable);
            btnDelete?.SetActive(true);
        }
        if (activeDownload)
        {
            btnDownload?.SetActive(false);
            btnUpdate?.SetActive(false);
            btnDelete?.SetActive(false);
        }
        Player?.downloadPackage?.SetActive(activeDownload);
        comingSoon?.SetActive(isComingSoon);
        if (!isComingSoon) return;
        btnDownload?.SetActive(false);
        btnDelete?.SetActive(false);
        btnUpdate?.SetActive(false);
        btnCredits?.SetActive(false);
        var size = Object.GetComponent<TutorialScreen>()?.textGameSize;
        if (size != null) size.Value = "";
    }

    /// <summary>The game's picture: the one of its list tile.</summary>
    public void GetImageGame()
    {
        var tile = FindTile();
        Log.Info("Selected Package: " + PackageId);
        if (gameImage == null) return;
        gameImage.Sprite = tile?.image?.Sprite;
        gameImage.Color = tile?.image?.Sprite != null ? BrennikTheme.White : BrennikTheme.PaperShade;
    }

    TutorialSelectionButton? FindTile()
    {
        var list = tutorialSelection ?? TutorialSelection.instance;
        return list?.FindButtonFromPackageID(PackageId)
               ?? Player?.DATAPOOL?.GetComponent<TutorialSelectionInfo>()?.FindButtonFromPackageID(PackageId);
    }

    /// <summary>The game has questions when its FAQ file of the current language is there.</summary>
    public void CheckFAQ()
    {
        var package = SelectedPackage;
        string path = Paths.GetSavePath(PackageId + "/faq_" + LocaManager.GetLocale() + ".xml");
        if (path.Length > 0 && Paths.FileExists(path))
        {
            if (package != null) package.hasFAQ = true;
            hasFAQ = true;
        }
        else if (package != null)
        {
            package.hasFAQ = false;
            hasFAQ = false;
        }
    }

    /// <summary>The credits button shows when "features.xml" announces credits.</summary>
    public void CheckCredits()
    {
        hasCredits = false;
        string path = FeaturesPath;
        if (!Paths.FileExists(path))
        {
            Log.Info("FileNotFound: " + path);
            return;
        }
        foreach (var line in ReadLines(path))
            if (line.Contains("<impressum>true", StringComparison.Ordinal)) hasCredits = true;
        btnCredits?.SetActive(hasCredits);
    }

    static string FeaturesPath => Paths.GetSavePath(PackageId + "/features.xml");

    static string[] ReadLines(string path)
    {
        try { return File.ReadAllLines(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("TutorialScreenAction: cannot read " + path + ": " + ex.Message);
            return Array.Empty<string>();
        }
    }

    /// <summary>
    /// Rebuilds the placeholder buttons and the fields "features.xml" sets. A game without the file
    /// shows none and offers nothing extra, so nothing of the game shown before stays.
    /// </summary>
    public void SetDummyFeatures()
    {
        Log.Info("SetDummyFeatures");
        myDummyButtonPrefab?.SetActive(false);
        string packageId = PackageId;
        Log.Info(Paths.GetSavePath(packageId));
        foreach (var b in featureDummyButtons)
            if (b != null && !b.IsDestroyed) b.Object.Destroy();
        featureDummyButtons = new List<FeatureButton>();
        cntVideos = 0;
        isComingSoon = false;
        dataTutorial = dataVariante = dataExpert = "";
        hasVariant = hasExpert = false;
        if (txtAge != null) txtAge.Value = "";
        if (txtNumPlayers != null) txtNumPlayers.Value = "";
        if (txtGameTime != null) txtGameTime.Value = "";
        string path = FeaturesPath;
        if (!Paths.FileExists(path))
        {
            Log.Info("FileNotFound: " + path);
            return;
        }
        foreach (var line in ReadLines(path)) ApplyMarkers(line, packageId);
        if (packageId == Tolomai)
        {
            SortFeatureButtons(featureDummyButtons, [FeatureType.tutorial, FeatureType.expert, FeatureType.variant]);
            SetButtonsTextBestFit(featureDummyButtons, false);
        }
        else SetButtonsTextBestFit(featureDummyButtons, true);
        if (packageId == "zintara" && featureDummyButtons.Count >= 3)
        {
            var first = featureDummyButtons[0].Object;
            var second = featureDummyButtons[1].Object;
            var third = featureDummyButtons[2].Object;
            first.SetSiblingIndex(1);
            second.SetSiblingIndex(3);
            third.SetSiblingIndex(2);
        }
        Log.Info("SetDummyFeatures Ready!");
        myDummyFeatures?.SetActive(true);
    }

    /// <summary>Moves the first button of each wanted type, in order, to the front of its container.</summary>
    public void SortFeatureButtons(List<FeatureButton> _fb, FeatureType[] _sort)
    {
        Log.Info("SortFeatureButtons " + _fb.Count.ToString(CultureInfo.InvariantCulture) + " " + _sort.Length.ToString(CultureInfo.InvariantCulture));
        int position = 0;
        foreach (var wanted in _sort)
        {
            foreach (var b in _fb)
            {
                Log.Info("SortFeatureButton: " + b.type.ToString(CultureInfo.InvariantCulture) + " " + ((int)wanted).ToString(CultureInfo.InvariantCulture));
                if (b.type != (int)wanted) continue;
                b.Object.SetSiblingIndex(position++);
                break;
            }
        }
    }

    /// <summary>Switches the automatic text size of every button's label.</summary>
    public void SetButtonsTextBestFit(List<FeatureButton> _fb, bool _on)
    {
        foreach (var b in _fb)
            if (b?.label != null) b.label.BestFit = _on;
    }

    /// <summary>Sets the label of every real button of <paramref name="_ftype"/>.</summary>
    public void ReplaceTextTutorialButton(FeatureType _ftype, string _new)
    {
        foreach (var b in Player?.featureButtons ?? new List<FeatureButton>())
            if (b.type == (int)_ftype && b.label != null) b.label.Value = _new;
    }

    public FeatureButton? CreateDummyFeatureButton(int _type, Sprite? _icon, string _label)
    {
        Log.Info("CreateFeatureButton() " + _type.ToString(CultureInfo.InvariantCulture));
        return Tutorial.CopyFeatureButton(myDummyButtonPrefab, _type, _icon, _label, null);
    }

    public FeatureButton? CreateRealFeatureButton(int _type, Sprite? _icon, string _label)
    {
        Log.Info("CreateFeatureButton() " + _type.ToString(CultureInfo.InvariantCulture));
        return Tutorial.CopyFeatureButton(myRealButtonPrefab, _type, _icon, _label, Player);
    }

    // ------------------------------------------------------------ the real buttons

    /// <summary>After the player built the real buttons: this screen's own are added and the real set shows.</summary>
    public void AfterFillButtons()
    {
        Log.Info("AfterFillButtons()");
        // Before the game's record is loaded there is no real set to show.
        if (Player?.curTutorial == null) return;
        myDummyFeatures?.SetActive(false);
        myRealFeatures?.SetActive(true);
        CheckCredits();
        CheckFAQ();
        CheckMissingFiles();
        CheckUpdateAvailable();
        CheckButtonsDownloadUpdateDelete();
        AddNewFeatures();
        if (!isComingSoon) return;
        myDummyFeatures?.SetActive(true);
        myRealFeatures?.SetActive(false);
    }

    /// <summary>Appends the video, expert, variant and FAQ buttons to the player's real buttons.</summary>
    public void AddNewFeatures()
    {
        var t = Player;
        if (t == null) return;
        string packageId = PackageId;
        bool tolomai = packageId == Tolomai;
        if (tolomai) ReplaceTextTutorialButton(FeatureType.tutorial, AppText("TXT_TOLOMAI_BEGINNER"));
        string locale = LocaManager.GetLocale();
        for (int k = 1; k <= cntVideos; k++)
        {
            var video = CreateRealFeatureButton((int)FeatureType.video, UISystemSprite(GfxID.btnVideo), TutorialLocaManager.GetString(VideoTitleKey(k)));
            if (video == null) continue;
            video.fileVideo = VideoFile(k, locale);
            t.featureButtons.Add(video);
        }
        if (hasExpert) AddReal(t, (int)FeatureType.expert, UISystemSprite(GfxID.btnTutorial), AppText(tolomai ? "TXT_TOLOMAI_EXPERT" : "BTN_FEATURE_EXPERT"));
        if (hasVariant)
        {
            bool own = tolomai || packageId == Original;
            AddReal(t, (int)FeatureType.variant, Image(own ? "icons/ic_variable" : "icons/ic_variante"), AppText(own ? "TXT_TOLOMAI_VARIANT" : "BTN_FEATURE_VARIANT"));
        }
        if (hasFAQ) AddReal(t, (int)FeatureType.faq, Image("icons/faq"), AppText("BTN_FEATURE_FAQ"));
        SetButtonsTextBestFit(t.featureButtons, !tolomai);
    }

    void AddReal(Tutorial t, int type, Sprite? icon, string label)
    {
        var b = CreateRealFeatureButton(type, icon, label);
        if (b != null) t.featureButtons.Add(b);
    }

    /// <summary>Before the player acts on a press: the tutorial, variant and expert buttons set the chapter range.</summary>
    public void ClickSpecial(FeatureButton _btn)
    {
        var view = chapterViewAction ?? Player?.chapterView?.GetComponent<ChapterViewAction>();
        if (view != null) view.limitChapters = false;
        switch (_btn.type)
        {
            case (int)FeatureType.tutorial:
                Log.Info("TutorialScreenAction.ClickSpecial(tutorial)");
                ApplyRange(dataTutorial, view);
                break;
            case (int)FeatureType.variant:
                Log.Info("TutorialScreenAction.ClickSpecial(variant)");
                ApplyRange(dataVariante, view);
                break;
            case (int)FeatureType.expert:
                Log.Info("TutorialScreenAction.ClickSpecial(expert) " + dataExpert);
                ApplyRange(dataExpert, view);
                break;
        }
    }

    void ApplyRange(string value, ChapterViewAction? view)
    {
        StartChapter = GetStartChapter(value);
        EndChapter = GetEndChapter(value);
        if (view == null) return;
        view.StartChapter = StartChapter;
        view.EndChapter = EndChapter;
        if (StartChapter >= 0 && EndChapter >= 0) view.limitChapters = true;
    }

    /// <summary>The step to play for <paramref name="_step"/>: unchanged inside the range, else the range's first or last step.</summary>
    public static int CheckChapterLimits(int _step)
    {
        Log.Info("CheckChapterLimits: currentStep " + _step.ToString(CultureInfo.InvariantCulture));
        var a = instance;
        var t = Tutorial.instance;
        if (a == null || t == null || a.StartChapter == -1 || a.EndChapter == -1) return _step;
        int c = t.GetTutorialChapter(_step);
        Log.Info("CurChapter: " + c.ToString(CultureInfo.InvariantCulture) + " Start Chapter: " + a.StartChapter.ToString(CultureInfo.InvariantCulture));
        if (c < a.StartChapter - 1) _step = t.firstSubchapterIndex;
        else if (c > a.EndChapter - 1) _step = t.finalSubchapterIndex;
        Log.Info("return " + _step.ToString(CultureInfo.InvariantCulture));
        return _step;
    }

    // ------------------------------------------------------------ controls

    public override void OnClick(string _id)
    {
        switch (_id)
        {
            case "back":
                Game.PlayButtonSound();
                OnClickBack();
                break;
            case "credits": OnClickCredits(); break;
            case "download": OnClickLoad(); break;
            case "update": OnClickUpdate(); break;
            case "delete": OnClickDelete(); break;
            case "delete_yes": DeletePackageYes(); break;
            case "delete_no": DeletePackageNo(); break;
            case "cancel_download": OnClickCancelDownload(); break;
            case "play": OnClickPlay(); break;
            case "first": OnClickButtonFirst(); break;
            default: Player?.OnClick(_id); break;
        }
    }

    /// <summary>Leaves for the game list; the game's real buttons, flags and bundles go, so nothing of it shows for the next game.</summary>
    public void OnClickBack()
    {
        // The back key first answers an open delete question with "no".
        if (Player?.deletePackage is { ActiveSelf: true })
        {
            ShowDeleteQuestion(false);
            return;
        }
        Log.Info("OnClickBack");
        myDummyFeatures?.SetActive(false);
        ClearAll();
        Game.selectedPackage = null;
        Game.SetNextScreen(ScreenID.tutorialSelection, true);
        Player?.DATAPOOL?.GetComponent<TutorialSelectionInfo>()?.RefreshButtons();
        (rateApp ?? RateApp.instance)?.RateAppInStore();
    }

    public void OnClickCredits()
    {
        Log.Info("Credits");
        Game.PlayButtonSound();
        Tutorial.SetState(TutorialState.credits, true, TutorialState.undef);
    }

    /// <summary>Downloads the game's files, with the progress shown on this screen.</summary>
    public void OnClickLoad()
    {
        Log.Info("Load");
        var package = SelectedPackage;
        if (package == null) return;
        Game.PlayButtonSound();
        ReadTutorialLoca();
        AppPlatform.SendEvent("package_download", new Dictionary<string, string> { ["package_brennik"] = package.title });
        StartDownload(package, update: false);
    }

    /// <summary>Fetches the game's newer files; its bundles are unloaded first, so no old object refers to a replaced file.</summary>
    public void OnClickUpdate()
    {
        Log.Info("Update");
        var package = SelectedPackage;
        if (package == null) return;
        Game.PlayButtonSound();
        TutorialLoader.UnloadTutorial();
        DestroyRealButtons();
        myRealFeatures?.SetActive(false);
        myDummyFeatures?.SetActive(true);
        btnCredits?.SetActive(false);
        ReadTutorialLoca();
        StartDownload(package, update: true);
    }

    void StartDownload(PackageData package, bool update)
    {
        updating = update;
        activeDownload = true;
        shownPercent = -1;
        ShowNote(DownloadNote.Arriving);
        UpdateProgress(package);
        CheckButtonsDownloadUpdateDelete();
        UpdatePackage();
    }

    /// <summary>Queues every file of the game.</summary>
    public void UpdatePackage()
    {
        var list = tutorialSelection ?? TutorialSelection.instance;
        SelectedPackage?.Download(-1, list != null ? list.OnGameUpdated : null);
    }

    // A download started elsewhere (the list's tile) is followed here too.
    void FollowRunningDownload()
    {
        var package = SelectedPackage;
        if (package == null)
        {
            activeDownload = false;
            return;
        }
        package.GetFileStates(out bool downloading, out _, out bool old, out _, true);
        if (downloading && !activeDownload)
        {
            updating = old;
            shownPercent = -1;
        }
        activeDownload = downloading;
        if (activeDownload) UpdateProgress(package);
    }

    protected override void Update()
    {
        if (!activeDownload) return;
        var package = SelectedPackage;
        if (package == null)
        {
            activeDownload = false;
            return;
        }
        UpdateProgress(package);
        package.GetFileStates(out bool downloading, out _, out _, out _, true);
        if (downloading)
        {
            ShowNote(DownloadNotes.For(package));
            return;
        }
        Log.Info("Download finished!");
        activeDownload = false;
        CheckMissingFiles();
        CheckUpdateAvailable();
        CheckButtonsDownloadUpdateDelete();
        // The queue let go of the game before every file arrived (a file ran out of attempts): say so,
        // or the download or update button would simply come back as if nothing had been tried.
        if (hasMissingFile || hasUpdateAvailable)
        {
            Log.Warning("TutorialScreenAction: " + package.id + " - the download ended before every file arrived");
            ShowNote(DownloadNote.GaveUp, afterEnd: true);
        }
        // All files there: the player loads the game and builds its real buttons.
        if (!hasMissingFile && !hasUpdateAvailable) Player?.UpdateFeatureSelection();
    }

    /// <summary>Shows or hides the note band; the text is looked up only when the note changes.</summary>
    void ShowNote(DownloadNote note, bool afterEnd = false)
    {
        if (note == shownNote && afterEnd == noteAfterEnd) return;
        shownNote = note;
        noteAfterEnd = afterEnd;
        bool show = note != DownloadNote.Arriving;
        downloadNote?.SetActive(show);
        MakeRoomForNote(show);
        if (show && textDownloadNote != null)
            textDownloadNote.Value = LocaManager.GetString(afterEnd ? "TXT_DETAIL_DOWNLOAD_FAILED" : DownloadNotes.Key(note));
    }

    void MakeRoomForNote(bool room)
    {
        foreach (var grid in new[] { myRealFeatures, myDummyFeatures })
        {
            if (grid?.Rect is not { } rect) continue;
            gridTop ??= rect.OffsetMax.Y;
            rect.OffsetMax = new System.Numerics.Vector2(rect.OffsetMax.X, gridTop.Value - (room ? NoteRoom : 0));
        }
    }

    void UpdateProgress(PackageData package)
    {
        package.GetSizes(out ulong downloaded, out _, out ulong total, true);
        double fraction = total == 0 ? 1 : Math.Min(1, (double)downloaded / total);
        if (progressBar != null) progressBar.FillAmount = (float)fraction;
        int percent = (int)(fraction * 100);
        if (percent == shownPercent || textProgress == null) return;
        // Only a changed number makes a new string.
        shownPercent = percent;
        textProgress.Value = percent.ToString(CultureInfo.InvariantCulture) + " %";
    }

    /// <summary>
    /// Stops this game's downloads only: other games' files go on arriving and keep their states. A
    /// first download takes away what already arrived; an update keeps the files the game had.
    /// </summary>
    public void OnClickCancelDownload()
    {
        Log.Info("Cancel Download!");
        var package = SelectedPackage;
        activeDownload = false;
        ShowNote(DownloadNote.Arriving);
        if (package != null)
        {
            Downloader.CancelPackage(package.id);
            if (!updating) package.RemoveDownloads(-1);
            (tutorialSelection ?? TutorialSelection.instance)?.OnGameUpdated(0, package.id, true);
        }
        CheckMissingFiles();
        CheckUpdateAvailable();
        CheckButtonsDownloadUpdateDelete();
    }

    public void OnClickDelete()
    {
        Game.PlayButtonSound();
        ShowDeleteQuestion(true);
    }

    void ShowDeleteQuestion(bool show)
    {
        Player?.deletePackage?.SetActive(show);
        if (screenGroup != null) screenGroup.Interactable = !show;
    }

    /// <summary>Deletes the game's own files and returns to the list; its bundles are unloaded before their files go.</summary>
    public void DeletePackageYes()
    {
        Log.Info("DeletePackage!");
        Game.PlayButtonSound();
        var package = SelectedPackage;
        ShowDeleteQuestion(false);
        ClearAll();
        SetDummyFeatures();
        if (package == null) return;
        AppPlatform.SendEvent("package_deleted", new Dictionary<string, string> { ["package_brennik"] = package.title });
        package.RemoveDownloads(-1);
        var tile = FindTile();
        if (tile != null)
        {
            (tutorialSelection ?? TutorialSelection.instance)?.OnGameUpdated(0, tile.id, false);
            tile.UpdateData(package, null);
        }
        Game.SetNextScreen(ScreenID.tutorialSelection, true);
    }

    public void DeletePackageNo()
    {
        Game.PlayButtonSound();
        ShowDeleteQuestion(false);
    }

    /// <summary>Fires the first real feature button.</summary>
    public void OnClickButtonFirst()
    {
        var t = Player;
        if (t == null || t.featureButtons.Count == 0) return;
        t.featureButtons[0].Object.GetComponent<Button>()?.Press();
    }

    public void OnClickPlay() => Log.Info("Play");

    /// <summary>Forgets the game: its real buttons, the flags, its bundles; the chapter view and both button sets hide.</summary>
    public void ClearAll()
    {
        DestroyRealButtons();
        cntVideos = 0;
        dataTutorial = dataVariante = dataExpert = "";
        hasFAQ = hasVariant = hasExpert = isComingSoon = false;
        TutorialLoader.UnloadTutorial();
        var t = Player;
        if (t != null) t.curTutorial = null;
        t?.chapterView?.SetActive(false);
        myDummyFeatures?.SetActive(false);
        myRealFeatures?.SetActive(false);
        ShowNote(DownloadNote.Arriving);
    }

    internal static void ResetStatics() => instance = null;
}
