using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.App.Tools.Timers;
using Brennik.App.Tutorials;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Brennik.Desktop.TimerDemo;

/// <summary>
/// A stand-in for the tutorial's tool hosting while the feature menu is not built: once the app's
/// interface exists it lays a screen over it with a title bar, a one-entry feature menu and the area
/// "Special", creates the timer there from its template, calls <c>Init</c> on the next frame, and shows
/// the menu again when the tool ends itself.
/// </summary>
public sealed class TimerDemoHost : IClickReciever
{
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
        if (screen == null)
        {
            var ui = Runtime?.Find("/_ui_system");
            var overlay = ui?.FindChild("Overlay");
            if (ui == null || overlay == null || LocaManager.instance == null || TutorialLocaManager.instance == null) return;
            Build(ui, overlay);
            return;
        }
        if (toInit != null && info != null)
        {
            // The tool's creation hooks ran last frame; now it gets the game's record, once.
            var feature = toInit;
            toInit = null;
            feature.Init(info);
        }
    }

    void Build(SceneObject ui, SceneObject overlay)
    {
        DemoGame.LoadTexts();
        var (content, record) = DemoGame.Build();
        info = record;
        Runtime!.Add(content);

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
                        new SceneObject("Text") { Rect = RectLayout.Fill(bottom: 10), Components = { new Text { Value = "Escape-room timer", FontSize = 58, Style = FontStyle.Bold, Color = BrennikTheme.Walnut, Alignment = TextAnchor.MiddleCenter } } },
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
        screen.SetSiblingIndex(overlay.GetSiblingIndex());
        // The tool host replaces the app's screen, as the tutorial screen would: nothing else is laid out behind it.
        Game.actScreen?.Object.SetActive(false);
        Log.Info("TimerDemoHost: ready");
        OnClick("timer");
    }

    public override void OnClick(string _id)
    {
        if (_id != "timer" || special == null || tool != null) return;
        tool = KelvarTimerTemplate.Build().Instantiate(special);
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
