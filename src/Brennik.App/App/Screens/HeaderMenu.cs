using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.App.App;

/// <summary>
/// The bar above the game list: a menu button that folds out language, introduction, credits and legal
/// notice, a search button, and a back button while the legal notice is read. Which buttons show follows
/// the current screen; it is rebuilt ten times a second rather than told about every switch.
/// </summary>
public sealed class HeaderMenu : IScreen
{
    public SceneObject? buttonGroup;
    public SceneObject? buttonMenu;
    public SceneObject? buttonHome;
    public SceneObject? buttonSetup;
    public SceneObject? buttonSearch;
    public SceneObject? buttonCredits;
    public SceneObject? buttonLegal;
    public SceneObject? buttonTutorial;
    public SceneObject? buttonBack;
    public SceneObject? searchModule;
    public LegalSelection? legalSelection;
    public SceneObject? downloadPackage;

    /// <summary>More panels that cover the list (the search); the bar steps aside while one is shown.</summary>
    public List<SceneObject> coveringPanels = new();
    public bool showMenu = true;
    public bool unFold;
    public float updateTimer;

    /// <summary>Seconds between two rebuilds of the visible buttons.</summary>
    public const float UpdateInterval = 0.1f;

    /// <summary>Told after every rebuild, so the look (the fold-out card) follows the buttons.</summary>
    public event Action? Rebuilt;

    /// <summary>Opens the search module; the search replaces this when it comes.</summary>
    public Action<SceneObject?> openSearch = static module => module?.SetActive(true);

    protected override void Update()
    {
        updateTimer -= Brennik.Engine.Timing.Time.DeltaTime;
        if (updateTimer > 0) return;
        updateTimer = UpdateInterval;
        Rebuild();
    }

    /// <summary>
    /// Shows the buttons that belong to the current screen and hides the rest. Each button is set once to
    /// its final state (not hidden and shown again), so an unchanged bar costs nothing.
    /// </summary>
    public void Rebuild()
    {
        var current = Game.actScreen;
        bool panelShown = downloadPackage != null && downloadPackage.ActiveInHierarchy;
        foreach (var panel in coveringPanels) panelShown |= panel.ActiveInHierarchy;
        bool list = !panelShown && current?.id == ScreenID.tutorialSelection;
        bool reading = !panelShown && current?.id == ScreenID.legalSelection && legalSelection is { showButtons: false };
        // The bar belongs to the game list: on every other screen it would cover that screen's own header.
        buttonGroup?.SetActive(list);
        buttonMenu?.SetActive(list);
        buttonSearch?.SetActive(list);
        buttonHome?.SetActive(false);
        buttonTutorial?.SetActive(list && unFold);
        buttonSetup?.SetActive(list && unFold);
        buttonCredits?.SetActive(list && unFold);
        buttonLegal?.SetActive(list && unFold);
        buttonBack?.SetActive(reading);
        Rebuilt?.Invoke();
    }

    public override void Show()
    {
        base.Show();
        unFold = false;
    }

    public override void OnClick(string _id)
    {
        Log.Info("OnClick " + _id);
        Game.PlayButtonSound();
        switch (_id)
        {
            case "menu":
                unFold = !unFold;
                break;
            case "home":
                Game.SetNextScreen(ScreenID.tutorialSelection, true);
                ShowGroup(true);
                break;
            case "back":
                Game.SetNextScreen(ScreenID.tutorialSelection, true);
                unFold = false;
                ShowGroup(true);
                break;
            case "tutorial":
                FoldAndHide();
                Game.SetNextScreen(ScreenID.introTutorial, true);
                break;
            case "credits":
                FoldAndHide();
                Game.SetNextScreen(ScreenID.credits, true);
                break;
            case "language":
                FoldAndHide();
                Game.SetNextScreen(ScreenID.languageSelection, true);
                break;
            case "legal":
                if (legalSelection != null) legalSelection.showButtons = false;
                Game.SetNextScreen(ScreenID.legalSelection, true);
                ShowGroup(true);
                break;
        }
        updateTimer = 0;
    }

    /// <summary>The language selection, from the menu's setup button.</summary>
    [Engine.Content.Bindable]
    public void OnClickSetup() => OnClick("language");

    /// <summary>Folds the menu and opens the search.</summary>
    [Engine.Content.Bindable]
    public void OnClickSearch()
    {
        Log.Info("OnClick search");
        unFold = false;
        openSearch(searchModule);
        updateTimer = 0;
    }

    void FoldAndHide()
    {
        unFold = false;
        ShowGroup(false);
    }

    void ShowGroup(bool show)
    {
        showMenu = show;
        buttonGroup?.SetActive(show);
    }
}
