using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Loca;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Browser;

/// <summary>
/// The home screen: the scrolling game list below the header bar (news banner, "my games", the
/// category sections), fed by the catalogue. It refreshes the catalogue from the server when shown (at
/// most every <see cref="minRefreshInterval"/> seconds) and again every second after a failed refresh
/// while online; it keeps one hidden reference section per catalogue section, whose tiles the other
/// parts of the browser look games up by; and it hosts the download panel.
/// </summary>
public sealed class TutorialSelection : IScreen, DownloadPackage.IGameList
{
    public const string keyCollapsed = "collapsedSections";

    public double minRefreshInterval = 300;
    public SceneObject? buttonPrefab;
    public SceneObject? sectionPrefab;
    public SceneObject? selectedItemPrefab;
    public SceneObject? downloadPackage;
    public MyGames? MyGames;
    public DynamicCategories? dynamicCategories;
    public SearchAll? searchAll;
    public CheckFirstInstall? checkFirstInstall;

    /// <summary>The hidden container of the reference sections.</summary>
    public SceneObject? contentParent;

    /// <summary>The scrolled content of the list (banner, my games, category sections).</summary>
    public SceneObject? scrollContent;
    public Text? textHeader;
    public Text? textHeaderSize;
    public LocaIcon[] locaIcons = Array.Empty<LocaIcon>();
    public LocaLogo[] locaLogos = Array.Empty<LocaLogo>();
    public ImageView? locaButtonImage;
    public ScrollView? scrollRect;
    public TutorialSelectionLastPosition? lastPosition;

    [Transient] public TutorialSelectionButton? selectedButton;
    [Transient] public List<TutorialSelectionSection> sections = new();
    [Transient] public List<string> collapsedSections = new();

    public static TutorialSelection? instance;

    /// <summary>Frame-clock time of the last server refresh asked for; none yet at the start.</summary>
    public double lastUpdate = double.NegativeInfinity;
    public bool AllPreparingDone;
    public string lastLanguage = "";
    public float retry;

    /// <summary>The screen's own group; its controls take no presses while a panel (the search) covers it.</summary>
    public WidgetGroup? group;

    /// <summary>Whether the last refresh asked of the server succeeded.</summary>
    bool serverRefreshSucceeded;
    bool fromMemory;

    /// <summary>The last run's scroll position, put back after each rebuild until the user scrolls or leaves.</summary>
    float restartPosition;

    bool downloadListening;
    // Shown while the saved catalogue was still being read: the refresh waits for it.
    bool waitingForCatalogue;
    bool noServerLogged;

    protected override void Start() => Init();

    /// <summary>One-time set-up: templates hidden, the collapsed sections read, the device listeners registered.</summary>
    public void Init()
    {
        if (instance != null && !instance.IsDestroyed) return;
        instance = this;
        buttonPrefab?.SetActive(false);
        sectionPrefab?.SetActive(false);
        selectedItemPrefab?.SetActive(false);
        if (downloadPackage != null && downloadPackage.GetComponent<DownloadPackage>() == null) downloadPackage.SetActive(false);
        if (textHeader != null) textHeader.Value = "";
        if (textHeaderSize != null) textHeaderSize.Value = "";
        var settings = Runtime?.Settings;
        collapsedSections = settings != null && settings.HasKey(keyCollapsed)
            ? new List<string>(settings.GetString(keyCollapsed).Split('|'))
            : new List<string>();
        TestModeManager.OnModeChange.Add(OnTestModeChanged);
        OnlineTester.onChange.Add(OnOnlineStateChange);
        restartPosition = lastPosition?.KeptPosition() ?? 0;
    }

    protected override void OnEnable()
    {
        AllPreparingDone = false;
        if (!downloadListening)
        {
            Downloader.onDownloadUpdated += OnGameUpdated;
            downloadListening = true;
        }
    }

    protected override void OnDisable()
    {
        if (downloadListening)
        {
            Downloader.onDownloadUpdated -= OnGameUpdated;
            downloadListening = false;
        }
        SaveCollapsed();
        restartPosition = 0;
        OnButtonSelect(null);
    }

    protected override void OnDestroy()
    {
        TestModeManager.OnModeChange.Remove(OnTestModeChanged);
        OnlineTester.onChange.Remove(OnOnlineStateChange);
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Writes the collapsed sections for the next start: every id that <see cref="SetCollapsed"/> recorded,
    /// the category headings included, also those this visit's categories do not show (another
    /// language's, or a file read later), so their state is not lost on the way.
    /// </summary>
    void SaveCollapsed()
    {
        if (instance == null || Runtime == null) return;
        var text = new System.Text.StringBuilder();
        foreach (var s in sections)
            if (s.collapsed && !collapsedSections.Contains(s.id)) collapsedSections.Add(s.id);
        foreach (var id in collapsedSections)
            if (id.Length > 0 && !id.Contains('|')) text.Append(id).Append('|');
        Runtime.Settings.SetString(keyCollapsed, text.ToString());
    }

    public override void Show()
    {
        Log.Info("Show: TutorialSelection");
        base.Show();
        Init();
        string locale = LocaManager.GetLocale();
        // The saved catalogue is read on a worker: the list shows its loading state until it is in (Update).
        if (lastLanguage.Length == 0) PackageList.BeginInit(false);
        else if (lastLanguage != locale)
        {
            checkFirstInstall?.ShowScreen();
            lastUpdate = double.NegativeInfinity;
            Log.Info("PackageList.Init(true)");
            PackageList.BeginInit(true);
            dynamicCategories?.AfterSwitchingLanguage();
            searchAll?.AfterSwitchingLanguage();
        }
        foreach (var logo in locaLogos) logo.image?.Object.SetActive(logo.langID == locale);
        lastLanguage = locale;
        foreach (var icon in locaIcons)
        {
            if (icon.langID != locale) continue;
            if (locaButtonImage != null && icon.image != null) locaButtonImage.Sprite = icon.image;
            break;
        }
        if (textHeader != null) textHeader.Value = "";
        // Every visit to the list shows another banner when there are several.
        if (NewsSystem.IsReady()) NewsSystem.instance?.LoadSingleBanner();
        Overlay.Show(false);
        if (lastPosition != null && lastPosition.ResetPosition()) return;
        waitingForCatalogue = PackageList.IsLoading;
        if (waitingForCatalogue)
        {
            Log.Info("TutorialSelection: waiting for the saved catalogue");
            Game.ShowLoadingIndicator(true);
            return;
        }
        Refresh();
    }

    /// <summary>The catalogue once it is read: asked of the server when due, else shown from memory.</summary>
    void Refresh()
    {
        if (CanReachServer() && Brennik.Engine.Timing.Time.SinceStart - lastUpdate >= minRefreshInterval)
        {
            lastUpdate = Brennik.Engine.Timing.Time.SinceStart;
            Game.ShowLoadingIndicator(true);
            PackageList.UpdateList(OnListUpdateDone);
            return;
        }
        fromMemory = true;
        OnListUpdateDone(true, true);
        fromMemory = false;
        // A list refreshed from the server less than the interval ago is not asked for again; one that
        // never was (offline, or the last try failed) is, as soon as the device is online.
        if (serverRefreshSucceeded && Brennik.Engine.Timing.Time.SinceStart - lastUpdate < minRefreshInterval) return;
        retry = 0.1f;
        Log.Info("TutorialSelection.Show: set retry");
    }

    /// <summary>Online and with a content server to ask (a run without one keeps its saved catalogue).</summary>
    bool CanReachServer()
    {
        if (!OnlineTester.online) return false;
        if (Paths.ServerAddress.Length > 0) return true;
        if (!noServerLogged) Log.Warning("TutorialSelection: no content server set; the saved catalogue is shown");
        noServerLogged = true;
        return false;
    }

    protected override void Update()
    {
        if (waitingForCatalogue)
        {
            // PackageList takes the saved catalogue on a frame of its own; the list follows on the next.
            if (PackageList.IsLoading) return;
            waitingForCatalogue = false;
            Game.ShowLoadingIndicator(false);
            Refresh();
            return;
        }
        if (retry <= 0 || !CanReachServer()) return;
        retry -= Brennik.Engine.Timing.Time.DeltaTime;
        if (retry > 0)
        {
            // The countdown runs on frame lengths: frames must keep coming while it runs, or an idle
            // window (waiting for events) would stretch the second to a minute.
            Runtime?.WakeIn(0);
            return;
        }
        Log.Info("TutorialSelection.Update: retry & online");
        lastUpdate = Brennik.Engine.Timing.Time.SinceStart;
        PackageList.UpdateList(OnListUpdateDone);
    }

    /// <summary>Rebuilds the list from the catalogue after a refresh (from the server or from memory).</summary>
    public void OnListUpdateDone(bool _server, bool _success)
    {
        if (_server && !fromMemory) serverRefreshSucceeded = _success;
        foreach (var s in sections) s.deprecated = true;
        var data = PackageList.sections;
        for (int i = 0; i < data.Count; i++)
        {
            var d = data[i];
            var section = FindSection(d.id) ?? CreateSection();
            if (section == null) break;
            section.deprecated = false;
            section.SetData(d.id, data.Count >= 2 ? d.title : "", i + 1, CheckSavedSectionCollapsed(d.id));
        }
        dynamicCategories?.UpdateNow();
        bool queued = false;
        if (_server && OnlineTester.online)
            foreach (var package in PackageList.packages)
                queued |= package.Download(0, false, OnGameUpdated);
        for (int i = sections.Count - 1; i >= 0; i--)
        {
            var s = sections[i];
            if (s.deprecated)
            {
                s.Object.Destroy();
                sections.RemoveAt(i);
            }
            else s.Object.SetAsLastSibling();
        }
        IndexReferenceTiles();
        if (!queued) instance?.OnGameUpdated(0, "", false);
        if (_server) Game.ShowLoadingIndicator(false);
        if (_success)
        {
            if (restartPosition > 0 && lastPosition != null)
            {
                lastPosition.saveScrollGroup = new System.Numerics.Vector2(0, restartPosition);
                lastPosition.ResetPosition();
            }
            else if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1;
            AllPreparingDone = true;
            Log.Info("All Preparing Done!");
        }
        else AllPreparingDone = false;
        retry = _server && !_success ? 1.0f : -1f;
    }

    TutorialSelectionSection? FindSection(string id)
    {
        foreach (var s in sections)
            if (s.id == id) return s;
        return null;
    }

    TutorialSelectionSection? CreateSection()
    {
        if (sectionPrefab == null || contentParent == null) return null;
        var obj = sectionPrefab.Instantiate();
        var section = obj.GetComponentInChildren<TutorialSelectionSection>(includeInactive: true);
        if (section == null) return null;
        obj.SetParent(contentParent);
        sections.Add(section);
        return section;
    }

    /// <summary>A download event: refreshes the tiles of that package (the reference tile and the visible ones).</summary>
    public void OnGameUpdated(ulong _bytesDownloaded, string _packagename, bool _finished)
    {
        if (_packagename.Length == 0) return;
        foreach (var s in sections)
            if (s.UpdateData(_packagename)) break;
        dynamicCategories?.UpdateTiles(_packagename);
    }

    /// <summary>Carries out a tile's command for the selected package.</summary>
    public void OnButton(TutorialSelectionButton _button, SelectionCommand _command)
    {
        var package = PackageList.GetPackage(Game.selectedPackage ?? "");
        switch (_command)
        {
            case SelectionCommand.download:
            case SelectionCommand.update:
                if (package == null)
                {
                    Log.Warning("TutorialSelection.OnButton: no package " + Game.selectedPackage);
                    return;
                }
                downloadPackage?.SetActive(true);
                downloadPackage?.GetComponent<DownloadPackage>()?.Download(package);
                package.Download(-1, OnGameUpdated);
                OnGameUpdated(0, package.id, false);
                break;
            case SelectionCommand.delete:
                package?.RemoveDownloads(-1);
                OnGameUpdated(0, _button.id, false);
                break;
            case SelectionCommand.parts:
                Game.SetNextScreen(ScreenID.download, true);
                break;
            case SelectionCommand.play:
                Game.SetNextScreen(ScreenID.tutorial, true);
                break;
        }
    }

    /// <summary>Makes <paramref name="_button"/> the selected tile (null deselects) and scrolls towards it.</summary>
    public void OnButtonSelect(TutorialSelectionButton? _button)
    {
        if (selectedButton != null && !selectedButton.IsDestroyed) selectedButton.OnSelected(false, textHeaderSize);
        selectedButton = _button;
        if (_button == null) return;
        Game.selectedPackage = _button.id;
        if (textHeader != null) textHeader.Value = PackageList.GetPackage(_button.id)?.title ?? "";
        _button.OnSelected(true, textHeaderSize);
    }

    /// <summary>Called by the scroll view when a drag starts or ends.</summary>
    public void OnDragChange(bool _start)
    {
        restartPosition = 0;
        OnButtonSelect(null);
    }

    /// <summary>Opens the game of <paramref name="_button"/>: its detail screen.</summary>
    public void ClickShowTutorial(TutorialSelectionButton _button)
    {
        Game.selectedPackage = _button.id;
        selectedButton = _button;
        _button.UpdateData(PackageList.GetPackage(_button.id), null);
        Game.PlayButtonSound();
        Game.SetNextScreen(ScreenID.tutorial, true);
    }

    public void CheckSelectedItemAction(TutorialSelectionButton? _button)
    {
        Log.Info("TutorialSelection.CheckSelectedItemAction() " + _button?.id);
        selectedButton = _button;
        if (_button == null) return;
        Game.selectedPackage = _button.id;
        _button.UpdateData(PackageList.GetPackage(_button.id), null);
    }

    /// <summary>The reference tile of a package; with several sections holding it, the last one's.</summary>
    public TutorialSelectionButton? FindButtonFromPackageID(string myPackageID)
    {
        if (referenceTiles.TryGetValue(myPackageID, out var tile) && !tile.IsDestroyed) return tile;
        TutorialSelectionButton? found = null;
        foreach (var s in sections)
            found = s.FindButton(myPackageID) ?? found;
        return found;
    }

    /// <summary>Package id to the reference tile <see cref="FindButtonFromPackageID"/> answers, rebuilt with the list.</summary>
    readonly Dictionary<string, TutorialSelectionButton> referenceTiles = new(StringComparer.Ordinal);

    void IndexReferenceTiles()
    {
        referenceTiles.Clear();
        // The last section holding a package wins, as a walk over the sections would find.
        foreach (var s in sections)
            foreach (var b in s.buttons)
                if (!b.deprecated) referenceTiles[b.id] = b;
    }

    public bool CheckSavedSectionCollapsed(string _id) => collapsedSections.Contains(_id);

    /// <summary>Records a section's state and keeps its header where it was on the screen while the content above it changes.</summary>
    public void SetCollapsed(string _id, bool _collapsed, RectLayout? _trans)
    {
        float y0 = _trans?.Computed.Y ?? 0;
        if (_collapsed && !collapsedSections.Contains(_id)) collapsedSections.Add(_id);
        else if (!_collapsed) collapsedSections.Remove(_id);
        var canvas = Object.GetComponentInParent<Canvas>();
        if (canvas == null || scrollRect?.Content?.Rect == null || _trans == null) return;
        canvas.ForceUpdate();
        float y1 = _trans.Computed.Y;
        var content = scrollRect.Content.Rect;
        content.AnchoredPosition -= new System.Numerics.Vector2(0, y1 - y0);
        canvas.ForceUpdate();
    }

    /// <summary>Switches the list's controls off while a panel lies over it, and on again when it is gone.</summary>
    public void SetCovered(bool covered)
    {
        if (group != null) group.Interactable = !covered;
    }

    public void OnTestModeChanged(TestMode _mode) => lastUpdate = double.NegativeInfinity;

    public void OnOnlineStateChange(bool _online)
    {
        if (selectedButton != null && !selectedButton.IsDestroyed) selectedButton.OnSelected(true, textHeaderSize);
        dynamicCategories?.RefreshCategories();
    }

    public override void OnClick(string _id)
    {
        switch (_id)
        {
            case "back":
                Brennik.Engine.Platform.Application.Quit();
                break;
            case "language":
                Game.SetNextScreen(ScreenID.languageSelection, true);
                break;
            case "credits":
                Game.SetNextScreen(ScreenID.credits, true);
                break;
            case "logo":
                string link = LocaManager.GetString("LINK_LOGO_BRENNIK_ANDROID", out bool found);
                if (found && link.Length > 0) AppPlatform.OpenAddress(link);
                break;
        }
    }

    // ---------------------------------------------------------------- the download panel's view of the list

    SceneObject? DownloadPackage.IGameList.FindButton(string packageId) =>
        (dynamicCategories?.FindTile(packageId) ?? FindButtonFromPackageID(packageId))?.Object;

    void DownloadPackage.IGameList.RefreshButton(SceneObject button) =>
        button.GetComponent<TutorialSelectionButton>()?.UpdateData(null, null);
}
