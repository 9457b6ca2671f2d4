using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.App.Tools.Timers;
using Brennik.App.Tutorials;
using Brennik.Engine.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.Desktop.TimerDemo;

/// <summary>
/// A stand-in for the tutorial's tool hosting: once the app's interface exists it opens the sample
/// escape-room game (its scene replaces the app's scene content, as a loaded game's does), lays a screen
/// over the interface with a title bar, a one-entry feature menu and the area "Special", creates the
/// timer there from the game's own template, calls <c>Init</c> on the next frame, and shows the menu
/// again when the tool ends itself.
/// </summary>
public sealed class TimerDemoHost : IClickReciever
{
    enum Step { waitForApp, waitForScene, ready, failed }

    Step step;
    Bundle? templates;
    SceneObject? screen;
    SceneObject? special;
    SceneObject? menu;
    SceneObject? tool;
    ISpecialFeature? toInit;
    TutorialInfo? info;

    protected override void Awake() => ISpecialFeature.Exited += OnToolExited;

    protected override void OnDestroy() => ISpecialFeature.Exited -= OnToolExited;

    protected override void Update()
    {
        switch (step)
        {
            case Step.waitForApp:
                var ui = Runtime?.Find("/_ui_system");
                if (ui?.FindChild("Overlay") == null || LocaManager.instance == null || TutorialLocaManager.instance == null || Game.actScreen == null) return;
                OpenGame();
                break;
            case Step.waitForScene:
                info = Runtime!.SceneRoot.GetComponentInChildren<TutorialInfo>(includeInactive: true);
                if (info == null) return;
                Build(Runtime.Find("/_ui_system")!);
                step = Step.ready;
                break;
            case Step.ready when toInit != null && info != null:
                // The tool's creation hooks ran last frame; now it gets the game's record, once.
                var feature = toInit;
                toInit = null;
                feature.Init(info);
                break;
        }
    }

    void OpenGame()
    {
        var opened = SampleVault.Open(Runtime!, LocaManager.GetLocale());
        if (opened == null) { step = Step.failed; return; }
        templates = opened.Value.templates;
        TutorialLocaManager.LoadFromText(TutorialLocaManager.DecodeFile(opened.Value.texts));
        Game.selectedPackage = SampleVault.Id;
        opened.Value.scene.LoadScene(SampleVault.SceneName, Runtime);
        step = Step.waitForScene;
    }

    void Build(SceneObject ui)
    {
        special = new SceneObject("Special") { Rect = RectLayout.Fill(top: 200) };
        menu = new SceneObject("Menu")
        {
            Rect = RectLayout.Fill(top: 200),
            Components = { new ImageView { Color = BrennikTheme.Paper, RaycastTarget = false } },
            Children =
            {
                new SceneObject("btnTimer")
                {
                    Rect = RectLayout.At(0.5f, 1, 900, 180, 0, -80),
                    Components = { new ImageView { Color = BrennikTheme.MustardDark, CornerRadius = BrennikTheme.CornerRadius }, new Button { Id = "timer", Receiver = this } },
                    Children =
                    {
                        new SceneObject("Face") { Rect = RectLayout.Fill(bottom: 10), Components = { new ImageView { Color = BrennikTheme.Mustard, CornerRadius = BrennikTheme.CornerRadius, RaycastTarget = false } } },
                        new SceneObject("Text") { Rect = RectLayout.Fill(bottom: 10), Components = { new Text { Value = FeatureLabel(), FontSize = 58, Style = FontStyle.Bold, Color = BrennikTheme.Walnut, Alignment = TextAnchor.MiddleCenter } } },
                    },
                },
            },
        };
        screen = new SceneObject("TimerDemo")
        {
            Rect = RectLayout.Stretch,
            Components = { new ImageView { Color = BrennikTheme.Paper } },
            Children =
            {
                new SceneObject("Header")
                {
                    Rect = RectLayout.TopBand(200),
                    Components = { new ImageView { Color = BrennikTheme.Teal, RaycastTarget = false } },
                    Children = { new SceneObject("Title") { Rect = RectLayout.Fill(left: 40, right: 40), Components = { new Text { Value = TutorialLocaManager.GetString("GameName"), FontSize = 56, Style = FontStyle.Bold, Color = BrennikTheme.White, Alignment = TextAnchor.MiddleCenter, BestFit = true, MinSize = 30, MaxSize = 56 } } } },
                },
                menu,
                special,
            },
        };
        screen.SetParent(ui);
        screen.SetSiblingIndex(ui.FindChild("Overlay")!.GetSiblingIndex());
        // The tool host replaces the app's screen, as the tutorial screen would: nothing else is laid out behind it.
        Game.actScreen?.Object.SetActive(false);
        Log.Info("TimerDemoHost: ready");
        OnClick("timer");
    }

    /// <summary>The label of the game's timer entry, as the feature menu shows it.</summary>
    string FeatureLabel()
    {
        foreach (var feature in info?.specialFeatures ?? [])
            if (feature != null && string.Equals(feature.prefabName, KelvarTimerTemplate.Name, StringComparison.OrdinalIgnoreCase))
                return TutorialLocaManager.GetString(feature.locaID);
        return KelvarTimerTemplate.Name;
    }

    public override void OnClick(string _id)
    {
        if (_id != "timer" || special == null || tool != null || templates == null) return;
        tool = templates.Instantiate(KelvarTimerTemplate.Name, special);
        if (tool == null) { Log.Error("TimerDemoHost: the game has no template " + KelvarTimerTemplate.Name); return; }
        menu?.SetActive(false);
        toInit = tool.GetComponent<ISpecialFeature>();
        Log.Info("TimerDemoHost: created " + tool.Name);
    }

    void OnToolExited(ISpecialFeature feature)
    {
        if (tool == null || feature.Object != tool) return;
        tool.Destroy();
        tool = null;
        menu?.SetActive(true);
    }
}
