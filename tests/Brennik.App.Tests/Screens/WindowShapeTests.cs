/*
 * Opens each listed screen at each window size and gathers layout problems: buttons outside the
 * screen or not clickable, and texts running over foreign buttons. Cases pairs the rows with the
 * sizes, and the test finds its row by name, starts an AppRun with the row's settings and lets
 * Reach press its way there. Problem and Spill then return null for a good element or a sentence
 * naming the fault, and the sentences are joined into one failure message. Rectangles are compared
 * in screen pixels with half a pixel of tolerance.
 */
using Brennik.App.App;
using Brennik.App.Tests.App;
using Brennik.Engine.Hosting.Scripting;
using Brennik.Engine.Scene;
using Brennik.Engine.Storage;
using Brennik.Engine.Ui;
using Raylib_cs;

namespace Brennik.App.Tests.Screens;

/// <summary>
/// Every screen at every window shape: each shown button lies inside the app's screen and a scripted
/// click at its centre reaches it. A new screen joins by adding a row to <see cref="Screens"/>: its
/// name, the settings a user would have, and the presses that lead there from the start.
/// </summary>
public class WindowShapeTests
{
    /// <summary>Phone, tall narrow window, tablet, landscape laptop window, maximised full HD, tall phone, the smallest window.</summary>
    static readonly (int Width, int Height)[] WindowSizes =
        [(540, 960), (400, 900), (768, 1024), (1000, 640), (1920, 1080), (1080, 2400),
         (Brennik.Engine.Hosting.WindowHost.MinimumWidth, Brennik.Engine.Hosting.WindowHost.MinimumHeight)];

    /// <summary>
    /// Name is also the lookup key and must be unique. Stored fills the settings before the start,
    /// null meaning a first start; Reach runs once the start has settled.
    /// </summary>
    public sealed record ScreenRow(string Name, Action<SettingsStore>? Stored, Action<AppRun> Reach);

    /// <summary>
    /// Settings that take the start straight to the game list in English, past language, legal
    /// notice and introduction.
    /// </summary>
    static void Returning(SettingsStore s)
    {
        s.SetString("locale", "en");
        s.SetInt("legal_v2_en", 1);
        s.SetInt("introtutorial_en", 1);
    }

    /// <summary>
    /// The rows hold delegates, which run only inside a test case, so nothing is started when this
    /// table is built.
    /// </summary>
    public static readonly ScreenRow[] Screens =
    [
        new("language selection, first start", null, _ => { }),
        new("language selection, chosen", null, run => { run.Press("en"); run.Host.Step(); }),
        new("legal notice, first start", null, run => { run.Press("en"); run.PressAndSettle("play"); }),
        new("introduction, first start", null, run => { run.Press("en"); run.PressAndSettle("play"); run.PressAndSettle("Accept"); }),
        new("introduction, last page", null, run =>
        {
            run.Press("en"); run.PressAndSettle("play"); run.PressAndSettle("Accept");
            // Four presses lead from page one to page five.
            for (int page = 1; page < 5; page++) { run.Press("next"); run.Host.Step(); }
        }),
        new("game list", Returning, _ => { }),
        new("header menu", Returning, run => run.OpenMenu()),
        new("legal notice, from the menu", Returning, run => { run.OpenMenu(); run.PressAndSettle("legal"); }),
        new("credits", Returning, run => { run.OpenMenu(); run.PressAndSettle("credits"); }),
        new("introduction, from the menu", Returning, run => { run.OpenMenu(); run.PressAndSettle("tutorial"); }),
        new("language selection, from the menu", Returning, run => { run.OpenMenu(); run.PressAndSettle("language"); }),
        new("game list with games", Returning, run => Browser.GameListTests.Catalogue(run, Browser.GameListTests.TwoSections)),
        new("search", Returning, run =>
        {
            Browser.GameListTests.Catalogue(run, Browser.GameListTests.TwoSections);
            run.Host.StepSeconds(0.25);
            run.Press("search");
            run.Host.StepSeconds(1);
            Brennik.App.Browser.SearchAll.instance!.ShowItemsKeyword("");
            // The keyword is first emptied, then a one-letter search is typed into the field, so
            // the screen is measured with that input in place.
            Brennik.App.Browser.SearchAll.instance!.inputField!.Value = "a";
            run.Host.Step(2);
        }),
        new("tutorial menu", Returning, run => new Tutorial.PlayerFixture(run, "en").Open()),
        new("game detail, not downloaded", Returning, run => Tutorial.DetailScreenTests.ReachDetail(run, _ => { })),
        new("game detail, downloading", Returning, run => Tutorial.DetailScreenTests.ReachDetail(run, p => { p.Press("download"); run.Host.Step(2); })),
        new("game detail, delete question", Returning, run => Tutorial.PlayerFixture.Reach(run, p => { p.Press("delete"); run.Host.Step(); })),
        new("test tool", Returning, run => Tutorial.PlayerFixture.Reach(run, p => { p.Player.curTutorial!.specialFeatures = [new Tutorials.SpecialFeatureData { locaID = "T_LISTEN", iconType = Brennik.App.Loca.GfxID.btnTimer, prefabName = "probe" }]; run.Runtime.Templates.Register("probe", Brennik.App.Tools.Probe.ToolProbeTemplate.Build("probe", "T_LISTEN")); p.Player.specialFeatureIndex = 0; Tutorials.Tutorial.SetState(Tutorials.TutorialState.special, true, Tutorials.TutorialState.undef); p.StepUntilState(Tutorials.TutorialState.special); run.Host.Step(2); })),
        new("tutorial player count", Returning, run => Tutorial.PlayerFixture.Reach(run, p => { p.Press("tutorial"); p.StepUntilState(Tutorials.TutorialState.chooseNumPlayers); })),
        new("tutorial step with its controls", Returning, run => Tutorial.PlayerFixture.Reach(run, p => { p.StartTutorial(2); p.Player.OnTap(); p.StepUntilState(Tutorials.TutorialState.touched); })),
        new("tutorial chapter list", Returning, run => Tutorial.PlayerFixture.Reach(run, p => { p.StartTutorial(2); p.Press("show"); run.Host.Step(2); })),
        new("tutorial text page", Returning, run => Tutorial.PlayerFixture.Reach(run, p => { p.StartTutorial(2); p.Player.MoveStep(2); p.StepUntilState(Tutorials.TutorialState.text); })),
        new("tutorial sound page", Returning, run => Tutorial.PlayerFixture.Reach(run, p => { p.StartTutorial(2); p.Player.MoveStep(3); p.StepUntilState(Tutorials.TutorialState.sound); })),
        new("questions of a game", Returning, run =>
        {
            Browser.GameListTests.Catalogue(run, Browser.GameListTests.TwoSections);
            // The question file has to be there and the package selected before the switch, since
            // the screen is opened directly instead of from the game's page.
            Browser.GameListTests.PutFaq(run, "mill", "en");
            Game.selectedPackage = "mill";
            Game.SetNextScreen(ScreenID.faq, true);
            run.StepUntilSettled();
        }),
    ];

    /// <summary>
    /// Passes the name instead of the row, which keeps the case readable in the test list. A new
    /// row adds one case per window size, seven at present.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var row in Screens)
            foreach (var (w, h) in WindowSizes) data.Add(row.Name, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_button_of_the_screen_lies_inside_the_app_screen_takes_a_click_and_no_text_spills(string screen, int width, int height)
    {
        // Single throws when two rows share a name, so a duplicate cannot silently test the first
        // row twice.
        var row = Screens.Single(r => r.Name == screen);
        using var run = new AppRun(row.Stored, width: width, height: height);
        Assert.True(run.StepUntilSettled(), "no settled screen at the start");
        row.Reach(run);
        // Extra frames after the last press, so that the layout is measured after it has been
        // updated.
        run.Host.Step(3);

        var buttons = ShownButtons(run.Runtime.Find("/" + UISystem.ObjectName)!);
        // Without this, a screen that failed to appear would pass for having no buttons to
        // complain about.
        Assert.NotEmpty(buttons);
        // Good elements yield null and OfType drops them, so the list holds only the messages.
        var problems = buttons.Select(b => Problem(run, b)).Concat(ShownTexts(run.Runtime.Find("/" + UISystem.ObjectName)!).Select(t => Spill(t, buttons))).OfType<string>().ToList();
        Assert.True(problems.Count == 0, screen + " at " + width + " × " + height + ":\n" + string.Join("\n", problems));
    }

    /// <summary>Active, interactable buttons and toggles a user could press: those the clicks of a script look for.</summary>
    static List<SceneObject> ShownButtons(SceneObject root) =>
        root.GetComponentsInChildren<Selectable>()
            .Where(s => s is IPointerClickHandler && s.IsActiveAndEnabled && s.IsInteractable() && s.Object.Rect != null)
            .Select(s => s.Object)
            .ToList();

    static string? Problem(AppRun run, SceneObject button)
    {
        // A button cut off by its list is judged by the list; a fully visible one goes on to the
        // ordinary checks, even inside a list.
        var rt = run.Runtime;
        var screen = new Rectangle(0, 0, rt.ScreenWidth, rt.ScreenHeight);
        // A button scrolled out of its list, wholly or in part, is reached by scrolling: the list itself must then be whole and scrollable.
        var scroll = button.GetComponentInParent<ScrollView>();
        if (scroll != null && (!UiRaycaster.IsVisible(button) || !Inside(button.Rect!.ScreenRect, scroll.Object.Rect!.ScreenRect)))
        {
            var view = scroll.Object.Rect!.ScreenRect;
            if (!Inside(view, screen)) return button.Path + ": its list " + Describe(view) + " leaves the screen " + Describe(screen);
            // Scrolling is possible only if the content is larger than the view by more than half
            // a pixel in height or width; otherwise the hidden part stays out of reach.
            return scroll.Content?.Rect is { } content && (content.ScreenRect.Height > view.Height + 0.5f || content.ScreenRect.Width > view.Width + 0.5f)
                ? null
                : button.Path + ": hidden in a list that cannot scroll to it";
        }
        var r = button.Rect!.ScreenRect;
        if (!Inside(r, screen)) return button.Path + ": " + Describe(r) + " leaves the screen " + Describe(screen);
        // Asked last, because a button may lie inside the screen and still be covered or refuse
        // the click for another reason.
        return WidgetScriptActions.WhyNotClickable(button) is { } why ? button.Path + ": " + why : null;
    }

    /// <summary>Visible texts outside scrolled lists (a list's content may be as long as it likes).</summary>
    static IEnumerable<Text> ShownTexts(SceneObject root) =>
        root.GetComponentsInChildren<Text>()
            .Where(t => t.IsActiveAndEnabled && t.Object.Rect != null && !string.IsNullOrWhiteSpace(t.ShownText)
                        && t.Object.GetComponentInParent<ScrollView>() == null && UiRaycaster.IsVisible(t.Object));

    /// <summary>A text taller than its box, drawn over a button it does not belong to.</summary>
    static string? Spill(Text text, List<SceneObject> buttons)
    {
        // Only overflowing texts can leave their box; the other mode keeps the lines within it.
        if (text.VerticalOverflow != VerticalWrapMode.Overflow) return null;
        var r = text.Object.Rect!;
        var box = r.ScreenRect;
        // Screen pixels per unit of text layout. A box 100 units high shown 50 pixels high at
        // scale 1 gives 0.5, so a layout of 160 needs 80 pixels. A box without height gives 0 and
        // is passed over.
        float px = r.Computed.Height > 0 ? box.Height / r.Computed.Height * r.Scale : 0;
        float needed = text.Layout.Height * px;
        if (needed <= box.Height + 1) return null;
        // Where the lines really go: from the top, around the middle or up from the bottom of the box.
        var anchor = text.Alignment;
        // With a box at 100, 50 high, and 80 needed, the lines start at 100 for upper, 70 for
        // lower and 85 for middle alignment.
        float top = anchor is TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight ? box.Y
            : anchor is TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight ? box.Y + box.Height - needed
            : box.Y + (box.Height - needed) / 2;
        var drawn = new Rectangle(box.X, top, box.Width, needed);
        foreach (var b in buttons)
        {
            // A button's own label may overrun it; only other buttons count.
            if (IsSelfOrBelow(text.Object, b)) continue;
            if (Overlap(drawn, b.Rect!.ScreenRect))
                return text.Object.Path + ": \"" + Short(text.ShownText!) + "\" runs out of its box over " + b.Path;
        }
        return null;
    }

    /// <summary>
    /// Climbs the parents starting with the object itself, so a text sitting on the button's own
    /// object counts as well.
    /// </summary>
    static bool IsSelfOrBelow(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Neighbours that touch or share less than half a pixel do not overlap: a right edge at 100
    /// against a left edge at 99.6 is accepted.
    /// </summary>
    static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    static string Short(string s) => s.Length <= 40 ? s : s.Substring(0, 40) + "…";

    /// <summary>
    /// Rounding may push an edge out by half a pixel: in a 540 wide screen a right edge of 540.5
    /// passes and 541 fails.
    /// </summary>
    static bool Inside(Rectangle r, Rectangle outer) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f &&
        r.X + r.Width <= outer.X + outer.Width + 0.5f && r.Y + r.Height <= outer.Y + outer.Height + 0.5f;

    /// <summary>
    /// Whole pixels in invariant format, so messages read the same under any system culture.
    /// </summary>
    static string Describe(Rectangle r) =>
        FormattableString.Invariant($"({r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0})");
}
