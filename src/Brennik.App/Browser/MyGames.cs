using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Loca;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.App.Browser;

/// <summary>
/// The "my games" row at the top of the game list: every game whose own files are all on the device,
/// checked every 2 seconds while the list is the current screen. The row is rebuilt only when the set of
/// games changed, so a check with nothing new allocates nothing.
/// </summary>
public sealed class MyGames : Component
{
    public const float CheckInterval = 2;

    public TutorialSelection? tutorialSelection;
    public DynamicCategories? dynamicCategories;
    public SearchAll? searchAll;
    public SceneObject? prefabButton;
    public SceneObject? groupButtons;
    public SceneObject? objTitle;
    public SceneObject? objScrollRect;
    public SceneObject? objMyGames;
    public SceneObject? DATAPOOL;

    public int MyGAmesCount;
    [Transient] public List<SceneObject> listButtons = new();
    [Transient] public List<string> activeID = new();
    public string curLang = "";
    public double timerCheck;

    List<string> shownID = new();

    protected override void Start()
    {
        prefabButton?.SetActive(false);
        objTitle?.SetActive(false);
        objScrollRect?.SetActive(false);
        objMyGames?.SetActive(false);
        curLang = LocaManager.GetLocale();
        MyGAmesCount = 0;
    }

    protected override void Update()
    {
        if (Game.actScreen == null || Game.actScreen.id != ScreenID.tutorialSelection) return;
        curLang = LocaManager.GetLocale();
        double now = Engine.Timing.Time.SinceStart;
        if (now < timerCheck) return;
        LoadedPackages();
        timerCheck = now + CheckInterval;
    }

    /// <summary>Finds the complete games and rebuilds the row when they changed.</summary>
    public void LoadedPackages()
    {
        (activeID, shownID) = (shownID, activeID);
        activeID.Clear();
        foreach (var p in PackageList.packages)
        {
            p.GetFileStates(out _, out bool missing, out _, out bool ready, true);
            if (ready && !missing && hasTSectionButton(p.id) && !IsComingSoon(p.id)) activeID.Add(p.id);
        }
        MyGAmesCount = activeID.Count;
        if (!SameIds(activeID, shownID)) CreateButtons();
        bool any = MyGAmesCount > 0;
        SetActive(objTitle, any);
        SetActive(objScrollRect, any);
        SetActive(objMyGames, any);
    }

    static bool SameIds(List<string> a, List<string> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return false;
        return true;
    }

    static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null && obj.ActiveSelf != active) obj.SetActive(active);
    }

    public void CreateButtons()
    {
        foreach (var b in listButtons) b.Destroy();
        listButtons.Clear();
        if (prefabButton == null || groupButtons == null) return;
        foreach (var id in activeID)
        {
            var obj = prefabButton.Instantiate();
            listButtons.Add(obj);
            var item = obj.GetComponentInChildren<MyGameItem>(includeInactive: true);
            if (item != null)
            {
                item.myGames = this;
                item.DATAPOOL ??= DATAPOOL;
                item.tutorialSelection ??= tutorialSelection;
                item.packageID = id;
                item.GetImageGame();
            }
            obj.Name = id;
            obj.SetParent(groupButtons);
            obj.SetActive(true);
        }
    }

    /// <summary>Opens the game's detail screen at once (no fade).</summary>
    public void ShowPackage(string _id)
    {
        Game.selectedPackage = _id;
        var package = PackageList.GetPackage(_id);
        if (package == null) return;
        Log.Info("ShowSelectedItem() " + package.title);
        var tile = (tutorialSelection ?? TutorialSelection.instance)?.FindButtonFromPackageID(_id);
        if (tile == null) return;
        tile.UpdateData(package, null);
        Game.SetNextScreen(ScreenID.tutorial, false);
    }

    /// <summary>Whether the game's registered tile says it is announced but not yet available.</summary>
    public bool IsComingSoon(string _id)
    {
        var tile = DATAPOOL?.GetComponent<TutorialSelectionInfo>()?.FindButtonFromPackageID(_id);
        return tile != null && tile.isComingSoon;
    }

    /// <summary>Whether the catalogue holds the game and the list has a reference tile for it.</summary>
    public bool hasTSectionButton(string _id) =>
        PackageList.GetPackage(_id) != null && (tutorialSelection ?? TutorialSelection.instance)?.FindButtonFromPackageID(_id) != null;

    public void AfterSwitchLanguage()
    {
        Log.Info("MyGames.AfterSwitchLanguageDeletePackages()");
        dynamicCategories?.AfterSwitchingLanguage();
        searchAll?.AfterSwitchingLanguage();
    }
}
