using Brennik.App.App;
using Brennik.App.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Browser;

/// <summary>
/// A simpler title search: the distinct titles that contain the typed text, as text items in the
/// list language's order; pressing a title opens that game. No control of the app opens it today; a
/// screen that wants it builds the panel and calls <see cref="ShowModule"/>.
/// </summary>
public sealed class SearchModule : Component, IButtonReceiver
{
    public const string TitlePrefix = "title|";

    public enum searchMode { faq = 0, tutorials = 1 }

    public InputField? inputField;
    public SceneObject? groupScrollItems;
    public WidgetGroup? canvasScrollItems;
    public TutorialSelection? tutorialSelection;
    public WidgetGroup? canvasGroup;
    public bool show;
    public float timerFade = 2;

    public static List<string> mySearchList = new();

    readonly PanelFade fade;

    public SearchModule() => fade = new PanelFade(ClickCloseModule);

    protected override void Awake()
    {
        if (inputField != null) inputField.ValueChanged += _ => UpdateSearch();
    }

    protected override void OnDestroy() => fade.Release();

    public void ShowModule()
    {
        Log.Info("SearchModule.ShowModule()");
        inputField?.SetValueWithoutNotify("");
        if (groupScrollItems != null) SearchUI.ClearItems(groupScrollItems);
        if (canvasScrollItems != null) canvasScrollItems.Alpha = 0;
        if (canvasGroup != null) canvasGroup.Alpha = 0;
        Object.SetActive(true);
        show = true;
        fade.Hold(Runtime);
    }

    protected override void Update() => fade.Step(canvasGroup, show, timerFade, Engine.Timing.Time.DeltaTime);

    /// <summary>The distinct titles containing <paramref name="typed"/> in any letter case, in the list language's order.</summary>
    public static List<string> Titles(string typed, IReadOnlyList<PackageData> packages, System.Globalization.CultureInfo culture)
    {
        var titles = new List<string>();
        foreach (var p in KeywordList.ByTitle(typed, packages, culture))
            if (!titles.Contains(p.title)) titles.Add(p.title);
        titles.Sort(StringComparer.Create(culture, ignoreCase: false));
        return titles;
    }

    public void UpdateSearch()
    {
        string typed = inputField?.Value ?? "";
        Log.Info("inputField: " + typed);
        mySearchList = Titles(typed, PackageList.packages, KeywordList.CultureOf(PackageList.CurrentLocale()));
        bool any = mySearchList.Count > 0 && typed.Length > 0;
        if (canvasScrollItems != null) canvasScrollItems.Alpha = any ? 1 : 0;
        if (any && groupScrollItems != null) SearchUI.FillScrollItems(groupScrollItems, mySearchList);
    }

    /// <summary>The id of the last package whose title is exactly <paramref name="name"/>; "" when none.</summary>
    public static string GetPackageId(string name)
    {
        string id = "";
        foreach (var p in PackageList.packages)
            if (p.title == name) id = p.id;
        return id;
    }

    public void ClickButtonPackage(string text)
    {
        Log.Info("ClickButtonPackage: " + text);
        string id = GetPackageId(text);
        Log.Info("packageID: " + id);
        var package = PackageList.GetPackage(id);
        if (package == null) return;
        Game.selectedPackage = id;
        Log.Info("ShowSelectedItem() " + package.title);
        var tile = (tutorialSelection ?? TutorialSelection.instance)?.FindButtonFromPackageID(id);
        tile?.UpdateData(package, null);
        Game.SetNextScreen(ScreenID.tutorial, true);
        show = false;
    }

    public void ClearSearch()
    {
        inputField?.SetValueWithoutNotify("");
        UpdateSearch();
    }

    public void ClickCloseModule()
    {
        show = false;
        fade.Release();
    }

    public void OnClick(string id)
    {
        if (id.StartsWith(TitlePrefix, StringComparison.Ordinal)) ClickButtonPackage(id[TitlePrefix.Length..]);
    }

    internal static void ResetStatics() => mySearchList = new List<string>();
}
