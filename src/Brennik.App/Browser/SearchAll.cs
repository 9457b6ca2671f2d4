using System.Collections;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Browser;

/// <summary>
/// The search panel over the game list: a cloud of keyword buttons (from the category headings and the
/// server's keyword file, kept as a saved copy) and a title field. A keyword lists the games tagged with
/// it, typing lists the games whose title contains the text; a result opens the game. The component
/// lives on an object that stays active; <see cref="panel"/> is what shows and hides.
/// </summary>
public sealed class SearchAll : Component, IButtonReceiver
{
    public const string CloseId = "closeSearch";
    public const string ClearId = "clearSearch";

    public TutorialSelection? tutorialSelection;
    public DynamicCategories? dynamicCategories;
    public InputField? inputField;
    public SceneObject? prefabKeywordButton;
    public SceneObject? buttonGroupKeywords;
    public SceneObject? prefabItemButton;
    public SceneObject? buttonGroupItems;
    public SceneObject? panel;
    public WidgetGroup? canvasGroup;

    /// <summary>The line above the results ("3 games for dice"); empty while nothing was searched.</summary>
    public Text? resultsTitle;
    public SceneObject? noResults;
    public ScrollView? scrollView;

    [Transient] public List<SceneObject> groupKeywordButtons = new();
    [Transient] public List<SceneObject> groupItemButtons = new();
    public bool show;
    public float timerFade = 2;
    public string myKeywordsString = "";
    [Transient] public KeywordList KeywordList = new();
    public string preSelect = "";

    public static SearchAll? instance;

    readonly PanelFade fade;
    string loadedLocale = "";
    int loadGeneration;
    string shownKeywords = "\0";
    int shownResults;

    /// <summary>The results listed now (the first this many of <see cref="groupItemButtons"/>).</summary>
    public int ResultCount => shownResults;

    public SearchAll() => fade = new PanelFade(ClickCloseModule);

    public static string FileName(string locale) => "keywords_brennik_" + locale + ".txt";

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        fade.Release();
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (canvasGroup != null) canvasGroup.Alpha = 0;
        panel?.SetActive(false);
        prefabKeywordButton?.SetActive(false);
        prefabItemButton?.SetActive(false);
        if (inputField != null) inputField.ValueChanged += _ => UpdateInputFieldSearch();
        StartRoutine(LoadKeywords());
    }

    /// <summary>Fetches the keyword file of the current language (or reads its saved copy) and rebuilds the keywords.</summary>
    public IEnumerator LoadKeywords()
    {
        int generation = ++loadGeneration;
        loadedLocale = PackageList.CurrentLocale();
        return ConfigFile.Load(FileName(loadedLocale), "Keywords", text =>
        {
            if (generation != loadGeneration) return;
            myKeywordsString = text;
            CreateKeyWords();
        });
    }

    /// <summary>Opens the panel with the keyword cloud.</summary>
    public void ShowModule()
    {
        Log.Info("Categories.ShowModule()");
        if (canvasGroup != null) canvasGroup.Alpha = 0;
        panel?.SetActive(true);
        if (loadedLocale != PackageList.CurrentLocale() && IsActiveAndEnabled) StartRoutine(LoadKeywords());
        CreateKeyWords();
        show = true;
        fade.Hold(Runtime);
        (tutorialSelection ?? TutorialSelection.instance)?.SetCovered(true);
    }

    protected override void Update()
    {
        if (panel == null || !panel.ActiveSelf) return;
        if (!fade.Step(canvasGroup, show, timerFade, Engine.Timing.Time.DeltaTime)) (tutorialSelection ?? TutorialSelection.instance)?.SetCovered(false);
    }

    /// <summary>Rebuilds the keyword map and, when the keywords changed, the cloud; then runs a keyword waiting to be searched.</summary>
    public void CreateKeyWords()
    {
        KeywordList.Build(dynamicCategories?.listItems, myKeywordsString);
        Log.Info("SearchAll: Make Keywords");
        var keywords = KeywordList.Keywords(KeywordList.CultureOf(PackageList.CurrentLocale()));
        string joined = string.Join("\n", keywords);
        if (joined != shownKeywords && prefabKeywordButton != null && buttonGroupKeywords != null)
        {
            shownKeywords = joined;
            foreach (var b in groupKeywordButtons) b.Destroy();
            groupKeywordButtons.Clear();
            foreach (var keyword in keywords)
            {
                var obj = prefabKeywordButton.Instantiate();
                var item = obj.GetComponentInChildren<KeywordItem>(includeInactive: true);
                item?.Init(keyword);
                if (item != null) item.searchAll = this;
                obj.Name = "keyword_" + keyword;
                obj.SetParent(buttonGroupKeywords);
                obj.SetActive(true);
                groupKeywordButtons.Add(obj);
            }
        }
        if (preSelect.Length > 0)
        {
            Log.Info("preSelect: " + preSelect);
            ShowItemsKeyword(preSelect);
            preSelect = "";
        }
    }

    /// <summary>Lists the games with a keyword containing <paramref name="s"/>.</summary>
    public void ShowItemsKeyword(string s)
    {
        var ids = KeywordList.PackagesFor(s, KeywordList.CultureOf(PackageList.CurrentLocale()), PackageExistsInPackageList);
        Log.Info("Search Packages:");
        ShowResults(ids, "#" + s);
        MarkKeyword(s);
    }

    /// <summary>Marks the keyword button whose games are listed (none for a title search).</summary>
    void MarkKeyword(string keyword)
    {
        string search = KeywordList.SearchForm(keyword);
        foreach (var b in groupKeywordButtons)
        {
            var item = b.GetComponent<KeywordItem>();
            item?.SetChosen(search.Length > 0 && KeywordList.SearchForm(item.Keyword) == search);
        }
    }

    /// <summary>Lists the games whose title contains the typed text (any letter case).</summary>
    public void UpdateInputFieldSearch()
    {
        string typed = inputField?.Value ?? "";
        Log.Info("inputField: " + typed);
        MarkKeyword("");
        // An empty field (the clear control) lists every game with a title.
        var found = KeywordList.ByTitle(typed, PackageList.packages, KeywordList.CultureOf(PackageList.CurrentLocale()));
        Log.Info("Packages:");
        var ids = new List<string>(found.Count);
        foreach (var p in found)
        {
            Log.Info(p.id);
            ids.Add(p.id);
        }
        ShowResults(ids, typed);
    }

    void ShowResults(List<string> ids, string query)
    {
        // Items are kept and reused from one keystroke to the next; only the missing ones are made.
        if (prefabItemButton != null && buttonGroupItems != null)
        {
            while (groupItemButtons.Count < ids.Count)
            {
                var obj = prefabItemButton.Instantiate();
                var made = obj.GetComponentInChildren<CategoryItem>(includeInactive: true);
                if (made != null)
                {
                    made.searchAll = this;
                    made.tutorialSelection = tutorialSelection;
                }
                obj.SetParent(buttonGroupItems);
                groupItemButtons.Add(obj);
            }
        }
        for (int i = 0; i < groupItemButtons.Count; i++)
        {
            var obj = groupItemButtons[i];
            bool used = i < ids.Count;
            if (used)
            {
                obj.GetComponent<CategoryItem>()?.Init(ids[i]);
                obj.Name = ids[i];
            }
            if (obj.ActiveSelf != used) obj.SetActive(used);
        }
        scrollView?.StopMovement();
        if (resultsTitle != null)
            resultsTitle.Value = ids.Count == 0 ? "" : Loca.LocaManager.GetString(query.Length == 0 ? "SEARCH_ALL" : ids.Count == 1 ? "SEARCH_RESULT_ONE" : "SEARCH_RESULTS")
                .Replace("%COUNT%", ids.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("%QUERY%", query, StringComparison.Ordinal);
        noResults?.SetActive(query.Length > 0 && ids.Count == 0);
        buttonGroupItems?.SetActive(ids.Count > 0);
        shownResults = ids.Count;
    }

    /// <summary>Opens the panel and searches <paramref name="_keyword"/> (a category heading's keyword).</summary>
    public void ClickCategoryFromString(string _keyword)
    {
        preSelect = _keyword;
        ShowModule();
    }

    /// <summary>Opens the panel and searches a section's name ("family" is "familie" in German).</summary>
    public void ClickCategorieFromMainScreen(SceneObject _section)
    {
        Log.Info("ClickCategorieFromMainScreen() " + _section.Name);
        preSelect = PackageList.CurrentLocale() == "de" && _section.Name == "family" ? "familie" : _section.Name;
        ShowModule();
    }

    /// <summary>Opens a game found by the search: its detail screen.</summary>
    public void ClickItemPackage(string packageID)
    {
        Log.Info("ClickItemPackage() " + packageID);
        Game.selectedPackage = packageID;
        var package = PackageList.GetPackage(packageID);
        Log.Info("ShowSelectedItem() " + (package?.title ?? ""));
        var tile = (tutorialSelection ?? TutorialSelection.instance)?.FindButtonFromPackageID(packageID);
        if (tile == null) return;
        tile.UpdateData(package, null);
        Game.SetNextScreen(ScreenID.tutorial, true);
        show = false;
    }

    public void ClearSearch()
    {
        if (inputField != null) inputField.Value = "";
    }

    public void ClickCloseModule()
    {
        show = false;
        fade.Release();
    }

    public void AfterSwitchingLanguage()
    {
        if (canvasGroup != null) canvasGroup.Alpha = 0;
        ClearSearch();
        ShowResults(new List<string>(), "");
        if (IsActiveAndEnabled) StartRoutine(LoadKeywords());
    }

    public void UpdateKeywordsWithCategorys(List<SceneObject> myList)
    {
        Log.Info("UpdateKeywordsWithCategorys()");
        // The keyword file was read for another language (before the first language was chosen): read this one's.
        if (loadedLocale != PackageList.CurrentLocale() && IsActiveAndEnabled) StartRoutine(LoadKeywords());
        CreateKeyWords();
    }

    public void OnClick(string id)
    {
        if (id == CloseId) ClickCloseModule();
        else if (id == ClearId) ClearSearch();
    }

    public static bool PackageExistsInPackageList(string _id) => PackageList.GetPackage(_id) != null;

    public static string GetPath() => DynamicCategories.GetPath();
}
