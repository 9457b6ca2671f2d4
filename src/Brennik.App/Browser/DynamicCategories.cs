using System.Collections;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Loca;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.Browser.CategoryFile;

namespace Brennik.App.Browser;

/// <summary>
/// The visible sections of the game list: one per heading of the server's category file (kept as a
/// saved copy for offline starts), one tile per listed package. Until a category file was read, the
/// catalogue's own sections are shown instead, so a server without the file still shows its games.
/// Sections and tiles are kept across rebuilds where the heading and the package stay the same.
/// </summary>
public sealed class DynamicCategories : Component
{
    public SceneObject? DATAPOOL;
    public TutorialSelection? tutorialSelection;
    public SearchAll? searchAll;
    public SceneObject? groupSections;
    public SceneObject? prefabSection;
    public SceneObject? oldFamily;
    public SceneObject? oldBrennik;
    public SceneObject? oldKelvar;

    [Transient] public List<cCatItem>? listItems;
    [Transient] public List<SceneObject> newSection = new();

    public static DynamicCategories? instance;

    readonly List<TutorialSelectionSection> categorySections = new();
    readonly Dictionary<string, List<TutorialSelectionButton>> tilesByPackage = new(StringComparer.Ordinal);
    int loadGeneration;
    string loadedLocale = "";

    /// <summary>The category sections shown now, top to bottom.</summary>
    public IReadOnlyList<TutorialSelectionSection> CategorySections => categorySections;

    public static string FileName(string locale) => "categories_brennik_" + locale + ".txt";

    /// <summary>The folder of the saved copies (the data folder, with a trailing separator).</summary>
    public static string GetPath() => Paths.persistentDataPath + Path.DirectorySeparatorChar;

    /// <summary>Whether a heading's keyword is long enough to start a search.</summary>
    public static bool KeywordSearches(string keyword) => keyword.Length > 3;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => StartRoutine(LoadConfig());

    TutorialSelectionInfo? Info => DATAPOOL?.GetComponent<TutorialSelectionInfo>();

    /// <summary>Fetches the category file of the current language (or reads its saved copy) and rebuilds the sections.</summary>
    public IEnumerator LoadConfig()
    {
        // A second load started by a language change makes the first one's answer stale.
        int generation = ++loadGeneration;
        loadedLocale = PackageList.CurrentLocale();
        string name = FileName(loadedLocale);
        return ConfigFile.Load(name, "Config", text =>
        {
            if (generation != loadGeneration) return;
            listItems = Read(text);
            CreateNewCategories();
            searchAll?.UpdateKeywordsWithCategorys(newSection);
        });
    }

    /// <summary>Rebuilds the sections after the catalogue changed.</summary>
    public void UpdateNow()
    {
        // The file was read for another language (asked for before the first language was chosen): read this one's.
        if (loadedLocale != PackageList.CurrentLocale() && IsActiveAndEnabled) StartRoutine(LoadConfig());
        CreateNewCategories();
    }

    public void AfterSwitchingLanguage()
    {
        Log.Info("DynamicCategories.AfterSwitchingLanguage");
        PackageList.BeginInit(true);
        if (tutorialSelection != null) PackageList.UpdateList(tutorialSelection.OnListUpdateDone);
        if (IsActiveAndEnabled) StartRoutine(LoadConfig());
    }

    /// <summary>
    /// Builds the sections from the parsed file (or the catalogue's sections before one was read). A
    /// heading that appears again after another starts a second section; a package under two headings
    /// gets a tile in each, and the first one is registered.
    /// </summary>
    public void CreateNewCategories()
    {
        var info = Info;
        info?.Reset();
        tilesByPackage.Clear();
        var items = listItems ?? FromCatalogue();
        foreach (var s in categorySections) s.deprecated = true;
        int sectionIndex = -1;
        string previous = "";
        TutorialSelectionSection? current = null;
        foreach (var item in items)
        {
            if (item.Category != previous)
            {
                previous = item.Category;
                sectionIndex++;
                current = SectionAt(sectionIndex, item.Category, item.Keyword);
                waiting.Clear();
                taken.Clear();
                foreach (var b in current?.buttons ?? new List<TutorialSelectionButton>())
                {
                    b.deprecated = true;
                    waiting.TryAdd(b.id, b);
                }
            }
            if (current == null) continue;
            var tile = TileIn(current, item.packageID, waiting, taken);
            if (tile == null) continue;
            if (info != null) info.Add(tile);
            if (!tilesByPackage.TryGetValue(item.packageID, out var list)) tilesByPackage[item.packageID] = list = new List<TutorialSelectionButton>();
            list.Add(tile);
        }
        for (int i = categorySections.Count - 1; i >= 0; i--)
        {
            var s = categorySections[i];
            if (s.deprecated)
            {
                s.Object.Destroy();
                categorySections.RemoveAt(i);
                continue;
            }
            DropDeprecatedTiles(s);
        }
        newSection.Clear();
        foreach (var s in categorySections) newSection.Add(s.Object);
        RefreshCategories();
    }

    /// <summary>The catalogue's sections as category items, used until a category file was read.</summary>
    static List<cCatItem> FromCatalogue()
    {
        var items = new List<cCatItem>();
        foreach (var section in PackageList.sections)
            foreach (var p in section.packages)
                items.Add(new cCatItem(p.id, section.title.Length > 0 ? section.title : section.id, ""));
        return items;
    }

    /// <summary>The section at <paramref name="index"/> when it carries that heading, else a new one put there.</summary>
    TutorialSelectionSection? SectionAt(int index, string category, string keyword)
    {
        if (groupSections == null || prefabSection == null) return null;
        TutorialSelectionSection? section = null;
        if (index < categorySections.Count && categorySections[index].titleRaw == category && categorySections[index].deprecated)
            section = categorySections[index];
        if (section == null)
        {
            var obj = prefabSection.Instantiate();
            section = obj.GetComponentInChildren<TutorialSelectionSection>(includeInactive: true);
            if (section == null) return null;
            section.id = "*" + category;
            section.titleRaw = category;
            section.collapsed = tutorialSelection?.CheckSavedSectionCollapsed(section.id) ?? false;
            obj.Name = section.id;
            obj.SetParent(groupSections);
            obj.SetActive(true);
            categorySections.Insert(Math.Min(index, categorySections.Count), section);
        }
        section.deprecated = false;
        section.keyword = keyword;
        return section;
    }

    // The tiles a section had when its heading came up: the first of each id, and the ids given a tile
    // since (one listed twice in a section takes the next of its tiles, found by a walk).
    readonly Dictionary<string, TutorialSelectionButton> waiting = new(StringComparer.Ordinal);
    readonly HashSet<string> taken = new(StringComparer.Ordinal);

    static TutorialSelectionButton? TileIn(TutorialSelectionSection section, string packageId,
        Dictionary<string, TutorialSelectionButton> waiting, HashSet<string> taken)
    {
        // The catalogue is asked first: a game the server dropped keeps no tile, not even the one it had,
        // which stays deprecated and is removed with the others.
        var package = PackageList.GetPackage(packageId);
        if (package != null)
        {
            if (waiting.Remove(packageId, out var first) && first.deprecated)
            {
                taken.Add(packageId);
                first.deprecated = false;
                return first;
            }
            if (taken.Contains(packageId))
                foreach (var b in section.buttons)
                    if (b.deprecated && b.id == packageId)
                    {
                        b.deprecated = false;
                        return b;
                    }
        }
        if (package == null)
        {
            // A blank card with no title, icon or control helps nobody; the game shows once the catalogue lists it.
            // On a first start the category file comes before the catalogue: every game is missing then, and
            // that is no fault of the file.
            if (PackageList.packages.Count > 0) Log.Warning("DynamicCategories: " + packageId + " is not in the catalogue");
            return null;
        }
        var tile = section.CreateTile(packageId, package.title);
        if (tile != null) tile.deprecated = false;
        return tile;
    }

    static void DropDeprecatedTiles(TutorialSelectionSection s)
    {
        for (int i = s.buttons.Count - 1; i >= 0; i--)
        {
            if (!s.buttons[i].deprecated) continue;
            s.buttons[i].Object.Destroy();
            s.buttons.RemoveAt(i);
        }
    }

    /// <summary>Puts the sections in their order, refreshes their headers and every registered tile.</summary>
    public void RefreshCategories()
    {
        Log.Info("RefreshCategories()");
        foreach (var s in categorySections)
        {
            // The sections follow the fixed rows (banner, my games) in their list order.
            s.Object.SetAsLastSibling();
            s.ShowHeader();
            s.buttonGroup?.SetActive(!s.collapsed);
            foreach (var b in s.buttons)
            {
                if (b.Object.ActiveSelf == s.collapsed) b.Object.SetActive(!s.collapsed);
                string title = PackageList.GetPackage(b.id)?.title ?? "";
                if (b.textGameTitle != null && b.textGameTitle.Value != title) b.textGameTitle.Value = title;
            }
        }
        foreach (var list in tilesByPackage.Values)
            foreach (var tile in list) tile.UpdateData(null, null);
        // The closing row belongs below games; an empty list shows none.
        var footer = groupSections?.FindChild(SortSections.FooterName);
        if (footer != null && footer.ActiveSelf != categorySections.Count > 0) footer.SetActive(categorySections.Count > 0);
    }

    /// <summary>Refreshes every visible tile of one package (download progress, a changed state).</summary>
    public void UpdateTiles(string packageId)
    {
        if (!tilesByPackage.TryGetValue(packageId, out var list)) return;
        foreach (var tile in list) tile.UpdateData(null, null);
    }

    /// <summary>The first visible tile of a package, or null.</summary>
    public TutorialSelectionButton? FindTile(string packageId) =>
        tilesByPackage.TryGetValue(packageId, out var list) && list.Count > 0 ? list[0] : null;

    /// <summary>A heading's control: runs the heading's keyword search when it has one long enough.</summary>
    public void OnClickCategoryTitle(SceneObject _section)
    {
        string keyword = _section.GetComponent<TutorialSelectionSection>()?.keyword ?? "";
        Log.Info("OnClickCategoryTitle " + keyword);
        if (KeywordSearches(keyword)) searchAll?.ClickCategoryFromString(keyword);
    }

    /// <summary>Hides the catalogue's own sections "family", "brennik" and "kelvar" when they hang in the same container.</summary>
    public void ClearOldCategories()
    {
        if (groupSections == null) return;
        foreach (var child in groupSections.Children)
        {
            if (child.Name == "family") oldFamily ??= child;
            else if (child.Name == "brennik") oldBrennik ??= child;
            else if (child.Name == "kelvar") oldKelvar ??= child;
        }
        oldFamily?.SetActive(false);
        oldBrennik?.SetActive(false);
        oldKelvar?.SetActive(false);
    }

    public void ShowPackageInfo()
    {
        foreach (var p in PackageList.packages) Log.Info("p: " + p.id + " " + p.parts.Count);
    }
}
