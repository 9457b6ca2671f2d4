/*
 * Builds the whole widget tree of the escape-room timer in code and hands it back as one root
 * object. Build creates the KelvarTimer first, because the buttons receive it as their click
 * target, then calls one builder per screen and adds the results to the root in drawing order.
 * Each builder returns its object and passes the widgets the tool needs later through out
 * parameters, which Build then stores in the timer's fields. Nothing is visible by itself: the
 * screens, panel and fade layer start switched off, and KelvarTimer.Init turns on the first
 * screen. Button ids such as "pause" or "back" must match the cases in KelvarTimer.OnClick.
 */
using System.Globalization;
using System.Numerics;
using Brennik.App.Loca;
using Brennik.App.App;
using Brennik.Engine.Content;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Brennik.App.Tools.Timers;

/// <summary>
/// Builds the escape-room timer's template: the tool object "kelvar_timer" with its five screens
/// ("Start", "Play", "Cards", "Question", "Stars"), the leave panel "SureExit", the close button and
/// the black fade layer, every widget wired to the <see cref="KelvarTimer"/> on the root. The content
/// kit saves this tree as the tool's template in a game's bundle; tests copy it directly.
/// Sizes are canvas units of the 1080 x 1920 reference canvas.
/// </summary>
public static class KelvarTimerTemplate
{
    /// <summary>The template's name; a running copy is "kelvar_timer(Clone)".</summary>
    public const string Name = "kelvar_timer";

    /// <summary>How many star pictures each result row holds.</summary>
    public const int StarSlots = 10;

    /// <summary>Number buttons of the cards screen: 0 to 10 and one for 11 or more.</summary>
    public const int CardButtons = 12;

    /// <summary>
    /// Laid over the background picture at alpha 120 of 255, about 47 percent, which darkens it
    /// behind the white and coloured widgets.
    /// </summary>
    static readonly Color Shade = new(14, 18, 20, 120);
    static readonly Color Backdrop = new(22, 24, 26, 255);
    /// <summary>
    /// Alpha 185 of 255, about 73 percent, so the background still shows faintly behind the running
    /// time.
    /// </summary>
    static readonly Color Plate = new(10, 20, 22, 185);
    static readonly Color StarColor = BrennikTheme.Mustard;

    /// <summary>
    /// Returns a new, unshared tree on each call. The order inside matters: timer and root come
    /// before the screens that refer to them, and the wiring comes last, when every widget exists.
    /// </summary>
    public static SceneObject Build()
    {
        var timer = new KelvarTimer();
        // The timer sits on the root itself, because the card buttons bind to this object and name
        // a method of the timer on it.
        var root = new SceneObject(Name) { Rect = RectLayout.Stretch, Components = { timer } };

        // Has no picture yet; KelvarTimer.Init passes it the game's backgroundImage. ShowResults
        // also takes its sprite for the share card when there is no cover.
        var background = new ImageView { Color = BrennikTheme.White, RaycastTarget = false };
        var overlay = new ImageView { Color = new Color(0, 0, 0, 0) };
        // The opaque colour lies at the very back, so the canvas is filled even when the game's
        // data brings no background picture.
        root.Children.Add(new SceneObject("Backdrop") { Rect = RectLayout.Stretch, Components = { new ImageView { Color = Backdrop, RaycastTarget = false } } });
        root.Children.Add(new SceneObject("BackgroundImage") { Rect = RectLayout.Stretch, Components = { background } });
        root.Children.Add(new SceneObject("Shade") { Rect = RectLayout.Stretch, Components = { new ImageView { Color = Shade, RaycastTarget = false } } });

        var start = StartScreen(timer, out var btnStart);
        var play = PlayScreen(timer, out var txtTimer, out var btnPause, out var btnEnd);
        // This builder alone also takes the root, as the target of its number buttons.
        var cards = CardsScreen(timer, root, out var btnBackCards);
        var question = QuestionScreen(timer, out var txtQuestion);
        var result = StarsScreen(timer, out var parts);
        foreach (var screen in new[] { start, play, cards, question, result }) root.Children.Add(screen);

        // Added after the screens so that it lies over them, and kept in a local because it must
        // vanish from the screenshot.
        var close = CloseButton(timer);
        root.Children.Add(close);
        // Comes after the close button, so the open panel covers that button as well as the
        // screens.
        var sureExit = SureExitPanel(timer);
        root.Children.Add(sureExit);
        var overlayObj = new SceneObject("Overlay") { Rect = RectLayout.Stretch, Components = { overlay } };
        // The layer is the last child and would lie over the complete tool, so it starts switched
        // off. The timer gets only the ImageView and passes it to its fade on each screen change.
        overlayObj.SetActive(false);
        root.Children.Add(overlayObj);

        // ActivateScreen compares each entry's state with the wanted one and switches the objects
        // on or off accordingly. State.off has no entry, so activating it would hide all five. A
        // new screen needs its own State value and an entry here.
        timer.screens =
        [
            new KelvarTimerScreen { editorID = "Start", state = KelvarTimer.State.start, obj = start },
            new KelvarTimerScreen { editorID = "Play", state = KelvarTimer.State.play, obj = play },
            new KelvarTimerScreen { editorID = "Cards", state = KelvarTimer.State.cards, obj = cards },
            new KelvarTimerScreen { editorID = "Question", state = KelvarTimer.State.question, obj = question },
            new KelvarTimerScreen { editorID = "Stars", state = KelvarTimer.State.stars, obj = result },
        ];
        // The timer does not look its widgets up by name, so these assignments are the only link.
        // It null-checks widgets such as txtQuestion and btnPause; one left out here would show as
        // a silent gap, not as an exception.
        timer.background = background;
        timer.overlay = overlay;
        timer.txtTimer = txtTimer;
        timer.txtQuestion = txtQuestion;
        timer.btnStart = btnStart;
        timer.btnPause = btnPause;
        timer.btnEnd = btnEnd;
        timer.btnBackCards = btnBackCards;
        timer.txtStars = parts.txtStars;
        timer.stars = parts.stars;
        timer.starsParent = parts.starsParent;
        timer.starsOffset = [0, 0];
        timer.txtTimerStars = parts.txtTimerStars;
        timer.txtStarsShare = parts.txtStarsShare;
        timer.starsShare = parts.starsShare;
        timer.starsParentShare = parts.starsParentShare;
        timer.imgBoxShare = parts.imgBoxShare;
        timer.SureExit = sureExit;
        // These go off while the share card is on, and come back when the layout is restored. The
        // result card's shadow is in neither list and stays: the share card covers its place,
        // reaching from -330 to 730 around the centre where the result card reaches from -200 to
        // 700.
        timer.hideForScreenshot = [parts.resultCard, parts.buttons, close];
        timer.showForScreenshot = [parts.shareCard];
        // KelvarTimer.Update calls OnClicked on this control itself once the screenshot layout
        // reports it is ready, since the button carrying it is hidden by then.
        timer.shareScreenshot = parts.sender;
        return root;
    }

    // ---------------------------------------------------------------- screens

    static SceneObject Screen(string name, params SceneObject[] children)
    {
        // Fills the root, so the positions inside a screen are measured from the canvas edges.
        // Children are added in the order given, later ones over earlier ones, which is why a
        // shadow is passed before its card.
        var screen = new SceneObject(name) { Rect = RectLayout.Stretch };
        foreach (var c in children) screen.Children.Add(c);
        // Leaves the choice of the visible screen to KelvarTimer.ActivateScreen; otherwise all
        // five would overlap until the first state is set.
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The start button stands outside the card as a child of the screen. KelvarTimer.Init shows it
    /// and makes it unresponsive when the game's data is missing.
    /// </summary>
    static SceneObject StartScreen(KelvarTimer timer, out Button btnStart)
    {
        var cardRect = RectLayout.Centered(900, 800, 0, 200);
        var start = Big("btnStart", "start", timer, RectLayout.At(0.5f, 0, 720, 180, 0, 240), "TIMER_BTN_START", BrennikTheme.Ember, BrennikTheme.EmberDark, BrennikTheme.White);
        // Relies on ButtonOf putting the Button on the object it returns, not on a child; the same
        // holds for the other buttons fetched this way.
        btnStart = start.GetComponent<Button>()!;
        return Screen("Start",
            ScreenKit.ShadowOf(cardRect),
            ScreenKit.CardOf("Card", cardRect,
                Disc("Badge", RectLayout.At(0.5f, 1, 200, 200, 0, -60), BrennikTheme.Mustard, "?"),
                ScreenKit.Label("Title", "TIMER_READY_TITLE", RectLayout.TopBand(110, top: 290, left: 60, right: 60), 68, BrennikTheme.Teal, TextAnchor.MiddleCenter, FontStyle.Bold),
                ScreenKit.Label("Text", "TIMER_READY_TEXT", RectLayout.Fill(left: 70, top: 420, right: 70, bottom: 40), 42, BrennikTheme.Walnut, TextAnchor.UpperCenter)),
            start);
    }

    /// <summary>
    /// Init hides the pause and end buttons and StartTimer shows them, so their visibility here
    /// does not matter.
    /// </summary>
    static SceneObject PlayScreen(KelvarTimer timer, out Text txtTimer, out Button btnPause, out Button btnEnd)
    {
        // The text is only a filler until Init displays zero; from then on the timer's display
        // writes it.
        txtTimer = ScreenKit.TextOf("00:00", 250, BrennikTheme.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        // No text key, because the caption changes between pause and continue. Centred at -240 and
        // 240 with a width of 440, the two buttons reach from -460 to -20 and from 20 to 460,
        // leaving a gap of 40.
        var pause = Big("btnPause", "pause", timer, RectLayout.At(0.5f, 0, 440, 170, -240, 260), null, BrennikTheme.Mustard, BrennikTheme.MustardDark, BrennikTheme.Walnut);
        // KelvarTimer.SetCaption writes to the Text it finds under the button, so this child must
        // exist, and a further Text added before it could receive the caption instead.
        pause.Children.Add(Caption("Text", "", 54, BrennikTheme.Walnut));
        var end = Big("btnEnd", "exit", timer, RectLayout.At(0.5f, 0, 440, 170, 240, 260), "TIMER_BTN_END", BrennikTheme.Ember, BrennikTheme.EmberDark, BrennikTheme.White);
        btnPause = pause.GetComponent<Button>()!;
        btnEnd = end.GetComponent<Button>()!;
        return Screen("Play",
            new SceneObject("TimePlate")
            {
                Rect = RectLayout.Centered(920, 520, 0, 200),
                Components = { new ImageView { Color = Plate, CornerRadius = 60, RaycastTarget = false } },
                Children =
                {
                    ScreenKit.Label("Label", "TIMER_ELAPSED", RectLayout.TopBand(90, top: 50), 46, BrennikTheme.Mustard, TextAnchor.MiddleCenter, FontStyle.Bold),
                    new SceneObject("Time") { Rect = RectLayout.Fill(left: 20, top: 130, right: 20, bottom: 40), Components = { txtTimer } },
                },
            },
            pause, end);
    }

    /// <summary>
    /// Choosing a number leads on to the questions or straight to the result. The back button
    /// returns to the running timer, until ToCardsForGood hides it.
    /// </summary>
    static SceneObject CardsScreen(KelvarTimer timer, SceneObject root, out Button btnBackCards)
    {
        // Four columns take 4 x 180 + 3 x 28 = 804 units, within the 860 left at the reference
        // width (1080 - 100 - 120). Twelve buttons make three rows of 3 x 160 + 2 x 28 = 536
        // units.
        var grid = new SceneObject("Numbers")
        {
            Rect = RectLayout.Fill(left: 60, top: 300, right: 60, bottom: 60),
            Components = { new GridLayoutGroup { CellSize = new Vector2(180, 160), Spacing = new Vector2(28, 28), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 4, ChildAlignment = TextAnchor.UpperCenter } },
        };
        for (int n = 0; n < CardButtons; n++)
        {
            // The last button, n = 11, reads "11+" but still passes 11. That is the last index of
            // a star row with its 12 columns, whose final entry also covers higher counts.
            string label = n == CardButtons - 1 ? n.ToString(CultureInfo.InvariantCulture) + "+" : n.ToString(CultureInfo.InvariantCulture);
            // The grid sets size and place of its cells, so the rect given here is only a filler.
            // The label is added below as plain text, since a number needs no translation.
            var button = ScreenKit.ButtonOf("btnCards" + n.ToString(CultureInfo.InvariantCulture), "", timer, RectLayout.Stretch, null, BrennikTheme.Teal, BrennikTheme.TealDark, BrennikTheme.White);
            var b = button.GetComponent<Button>()!;
            // Takes away the receiver handed to ButtonOf, so a click goes through the binding to
            // OnCards and not to OnClick as well.
            b.Receiver = null;
            // The target is the scene object and the method is found by name on it; nameof keeps
            // the name right when OnCards is renamed. The argument is stored as text and must be
            // readable as the int OnCards takes.
            b.OnClickBinding = new MethodBinding { Target = root, Method = nameof(KelvarTimer.OnCards), Argument = n.ToString(CultureInfo.InvariantCulture) };
            button.Children.Add(Caption("Text", label, 64, BrennikTheme.White));
            grid.Children.Add(button);
        }
        var cardRect = RectLayout.Fill(left: 50, top: 170, right: 50, bottom: 620);
        var back = Big("btnBackCards", "back", timer, RectLayout.At(0.5f, 0, 720, 160, 0, 400), "TIMER_BACK_TO_TIMER", BrennikTheme.Card, BrennikTheme.PaperShade, BrennikTheme.Teal);
        btnBackCards = back.GetComponent<Button>()!;
        return Screen("Cards",
            ScreenKit.ShadowOf(cardRect),
            ScreenKit.CardOf("Card", cardRect,
                ScreenKit.Label("Title", "TIMER_CARDS_TITLE", RectLayout.TopBand(200, top: 60, left: 60, right: 60), 60, BrennikTheme.Teal, TextAnchor.MiddleCenter, FontStyle.Bold),
                grid),
            back);
    }

    /// <summary>
    /// One screen serves all questions: each SetState(State.question) runs ActivateScreen again,
    /// which fills the text for the current questionIndex. Going back uses the same "back" id as
    /// the cards and result screens, because KelvarTimer.Back decides by the current state.
    /// </summary>
    static SceneObject QuestionScreen(KelvarTimer timer, out Text txtQuestion)
    {
        txtQuestion = ScreenKit.TextOf("", 58, BrennikTheme.Walnut, TextAnchor.MiddleCenter);
        var cardRect = RectLayout.Centered(920, 760, 0, 240);
        return Screen("Question",
            ScreenKit.ShadowOf(cardRect),
            ScreenKit.CardOf("Card", cardRect,
                Disc("Badge", RectLayout.At(0.5f, 1, 160, 160, 0, -60), BrennikTheme.Teal, "?"),
                ScreenKit.Label("Title", "TIMER_QUESTION_TITLE", RectLayout.TopBand(90, top: 240, left: 60, right: 60), 50, BrennikTheme.Teal, TextAnchor.MiddleCenter, FontStyle.Bold),
                new SceneObject("Text") { Rect = RectLayout.Fill(left: 70, top: 350, right: 70, bottom: 60), Components = { txtQuestion } }),
            Big("btnYes", "yes", timer, RectLayout.At(0.5f, 0, 440, 170, -240, 400), "TIMER_YES", BrennikTheme.Moss, BrennikTheme.MossDark, BrennikTheme.White),
            Big("btnNo", "no", timer, RectLayout.At(0.5f, 0, 440, 170, 240, 400), "TIMER_NO", BrennikTheme.Berry, BrennikTheme.BerryDark, BrennikTheme.White),
            Big("btnBack", "back", timer, RectLayout.At(0.5f, 0, 720, 150, 0, 200), "TXT_BACK", BrennikTheme.Card, BrennikTheme.PaperShade, BrennikTheme.Teal));
    }

    /// <summary>
    /// Carries the result screen's many widgets to Build in place of a long list of out parameters.
    /// The null! values hold only until StarsScreen has filled every field, which it does before
    /// returning.
    /// </summary>
    sealed class ResultParts
    {
        public Text txtStars = null!, txtTimerStars = null!, txtStarsShare = null!;
        public ImageView?[] stars = [], starsShare = [];
        public SceneObject starsParent = null!, starsParentShare = null!, resultCard = null!, shareCard = null!, buttons = null!;
        public ImageView imgBoxShare = null!;
        public ScreenshotShareButton sender = null!;
    }

    /// <summary>
    /// Builds two layouts in one screen: the result card with its buttons, and the share card that
    /// takes their place for the picture. ShowResults fills both at once, so sharing only has to
    /// swap them.
    /// </summary>
    static SceneObject StarsScreen(KelvarTimer timer, out ResultParts parts)
    {
        parts = new ResultParts
        {
            txtStars = ScreenKit.TextOf("", 52, BrennikTheme.Walnut, TextAnchor.MiddleCenter),
            txtTimerStars = ScreenKit.TextOf("", 110, BrennikTheme.Teal, TextAnchor.MiddleCenter, FontStyle.Bold),
            txtStarsShare = ScreenKit.TextOf("", 52, BrennikTheme.Walnut, TextAnchor.MiddleCenter),
            imgBoxShare = new ImageView { Color = BrennikTheme.White, PreserveAspect = true, RaycastTarget = false },
        };
        // Each card has a row of its own, since an object can hang under only one parent.
        parts.starsParent = StarRow("StarRow", RectLayout.TopBand(110, top: 190, left: 40, right: 40), out parts.stars);
        parts.starsParentShare = StarRow("StarRow", RectLayout.TopBand(110, top: 520, left: 40, right: 40), out parts.starsShare);

        var cardRect = RectLayout.Centered(940, 900, 0, 250);
        parts.resultCard = ScreenKit.CardOf("ResultCard", cardRect,
            ScreenKit.Label("Title", "TIMER_RESULT_TITLE", RectLayout.TopBand(110, top: 60, left: 60, right: 60), 64, BrennikTheme.Teal, TextAnchor.MiddleCenter, FontStyle.Bold),
            parts.starsParent,
            new SceneObject("Sentence") { Rect = RectLayout.TopBand(240, top: 330, left: 70, right: 70), Components = { parts.txtStars } },
            ScreenKit.Label("TimeLabel", "TIMER_TIME_LABEL", RectLayout.TopBand(70, top: 600, left: 60, right: 60), 42, BrennikTheme.Pebble, TextAnchor.MiddleCenter, FontStyle.Bold),
            new SceneObject("Time") { Rect = RectLayout.TopBand(140, top: 670, left: 60, right: 60), Components = { parts.txtTimerStars } });

        parts.shareCard = ScreenKit.CardOf("ShareCard", RectLayout.Centered(940, 1060, 0, 200),
            new SceneObject("CoverPlate")
            {
                Rect = RectLayout.TopBand(420, top: 60, left: 230, right: 230),
                Components = { new ImageView { Color = BrennikTheme.PaperShade, CornerRadius = BrennikTheme.CornerRadius, RaycastTarget = false } },
                Children = { new SceneObject("Cover") { Rect = RectLayout.Fill(20, 20, 20, 20), Components = { parts.imgBoxShare } } },
            },
            parts.starsParentShare,
            new SceneObject("Sentence") { Rect = RectLayout.TopBand(250, top: 650, left: 70, right: 70), Components = { parts.txtStarsShare } },
            new SceneObject("Brand")
            {
                Rect = RectLayout.BottomBand(130),
                Components = { new ImageView { Color = BrennikTheme.Teal, CornerRadius = BrennikTheme.CornerRadius, RaycastTarget = false } },
                Children = { ScreenKit.Label("Text", "TIMER_SHARE_BRAND", RectLayout.Fill(bottom: 10), 46, BrennikTheme.White, TextAnchor.MiddleCenter, FontStyle.Bold) },
            });
        // Starts hidden like the screens, but inside one: switching the result screen on must show
        // the normal layout first.
        parts.shareCard.SetActive(false);

        var share = Big("btnShare", "share", timer, RectLayout.At(0.5f, 0, 440, 170, -240, 330), "TXT_SHARE", BrennikTheme.Ember, BrennikTheme.EmberDark, BrennikTheme.White);
        // The button asks for the share layout; the tool has the picture taken once the layout is up.
        parts.sender = new TakeAndSendScreenshotFromScript();
        // Sits on the share button beside its Button component. The click itself goes to OnClick
        // as "share", which only asks for the layout.
        share.Components.Add(parts.sender);
        // Groups the three buttons so that a single entry in hideForScreenshot removes them
        // together. The finish button, 920 wide, spans the pair above it, from -460 to 460.
        parts.buttons = new SceneObject("Buttons")
        {
            Rect = RectLayout.Stretch,
            Children =
            {
                share,
                Big("btnBack", "back", timer, RectLayout.At(0.5f, 0, 440, 170, 240, 330), "TXT_BACK", BrennikTheme.Card, BrennikTheme.PaperShade, BrennikTheme.Teal),
                Big("btnHome", "home", timer, RectLayout.At(0.5f, 0, 920, 150, 0, 140), "TIMER_FINISH", BrennikTheme.Teal, BrennikTheme.TealDark, BrennikTheme.White),
            },
        };
        return Screen("Stars", ScreenKit.ShadowOf(cardRect), parts.resultCard, parts.shareCard, parts.buttons);
    }

    /// <summary>
    /// Returns the row and, through stars, the pictures in it from left to right.
    /// StarResult.ShowRow receives both together with the star count.
    /// </summary>
    static SceneObject StarRow(string name, RectLayout rect, out ImageView?[] stars)
    {
        // With child control and expansion off, the stars keep their own 100 x 100 size and stand
        // centred, 8 units apart, instead of being stretched over the row.
        var row = new SceneObject(name)
        {
            Rect = rect,
            Components = { new HorizontalLayoutGroup { Spacing = 8, ChildAlignment = TextAnchor.MiddleCenter, ChildControlWidth = false, ChildControlHeight = false, ChildForceExpandWidth = false, ChildForceExpandHeight = false } },
        };
        stars = new ImageView?[StarSlots];
        for (int i = 0; i < StarSlots; i++)
        {
            var image = new ImageView { Color = StarColor, RaycastTarget = false };
            stars[i] = image;
            var star = new SceneObject("Star" + i.ToString(CultureInfo.InvariantCulture)) { Rect = RectLayout.Centered(100, 100), Components = { image, new TimerStar() } };
            // Starts hidden, so an unfilled row shows no stars before a result exists.
            star.SetActive(false);
            row.Children.Add(star);
        }
        return row;
    }

    // ---------------------------------------------------------------- panels

    static SceneObject CloseButton(KelvarTimer timer) =>
        ScreenKit.IconButton("btnLeave", "leave", timer, RectLayout.At(1, 1, 120, 120, -40, -40), ScreenKit.Glyph("×", 84));

    /// <summary>
    /// The two answers go different ways: "home" is handled in OnClick, which exits and stops the
    /// loop, while "dontleave" falls through to TimerPanels.HandleLeave, as does the close button's
    /// "leave". The object name btnLeave occurs on both the close button and this panel; the ids
    /// tell them apart.
    /// </summary>
    static SceneObject SureExitPanel(KelvarTimer timer)
    {
        var cardRect = RectLayout.Centered(880, 620);
        var panel = new SceneObject("SureExit")
        {
            Rect = RectLayout.Stretch,
            Components = { new ImageView { Color = new Color(0, 0, 0, 170) } },
            Children =
            {
                ScreenKit.ShadowOf(cardRect),
                ScreenKit.CardOf("Card", cardRect,
                    ScreenKit.Label("Title", "TIMER_LEAVE_TITLE", RectLayout.TopBand(110, top: 60, left: 60, right: 60), 62, BrennikTheme.Teal, TextAnchor.MiddleCenter, FontStyle.Bold),
                    ScreenKit.Label("Text", "TIMER_LEAVE_TEXT", RectLayout.TopBand(180, top: 190, left: 70, right: 70), 44, BrennikTheme.Walnut, TextAnchor.UpperCenter),
                    Big("btnLeave", "home", timer, RectLayout.At(0.5f, 0, 360, 150, -200, 60), "TIMER_LEAVE_YES", BrennikTheme.Berry, BrennikTheme.BerryDark, BrennikTheme.White),
                    Big("btnStay", "dontleave", timer, RectLayout.At(0.5f, 0, 360, 150, 200, 60), "TIMER_LEAVE_NO", BrennikTheme.Teal, BrennikTheme.TealDark, BrennikTheme.White)),
            },
        };
        // Init hides the panel again at each start.
        panel.SetActive(false);
        return panel;
    }

    // ---------------------------------------------------------------- pieces

    static SceneObject Big(string name, string id, KelvarTimer timer, RectLayout rect, string? key, Color face, Color lip, Color label) =>
        ScreenKit.ButtonOf(name, id, timer, rect, key, face, lip, label, 56);

    /// <summary>
    /// Shows the value as given, without looking up a text key, for captions that are numbers or
    /// set at run time. The inset of 10 at the bottom alone lifts the centred text by 5 units.
    /// </summary>
    static SceneObject Caption(string name, string value, float size, Color color) =>
        new(name) { Rect = RectLayout.Fill(left: 16, right: 16, bottom: 10), Components = { ScreenKit.TextOf(value, size, color, TextAnchor.MiddleCenter, FontStyle.Bold) } };

    /// <summary>
    /// Needs a square rect of fixed size: half the width as corner radius turns it into a circle. A
    /// width of 200 gives a radius of 100 and a glyph size of 120. The glyph's bottom inset of 12
    /// raises it by 6 units.
    /// </summary>
    static SceneObject Disc(string name, RectLayout rect, Color color, string glyph) => new(name)
    {
        Rect = rect,
        Components = { new ImageView { Color = color, CornerRadius = rect.SizeDelta.X / 2, RaycastTarget = false } },
        Children = { new SceneObject("Glyph") { Rect = RectLayout.Fill(bottom: 12), Components = { ScreenKit.TextOf(glyph, rect.SizeDelta.X * 0.6f, BrennikTheme.White, TextAnchor.MiddleCenter, FontStyle.Bold) } } },
    };
}
