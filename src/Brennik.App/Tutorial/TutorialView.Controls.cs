/*
 * Builds the scene object trees that lie over a running tutorial: the subtitle panel, the progress
 * bar, the playback buttons and the chapter overlay with its two row templates. Each builder
 * creates its action component first, passes it to the buttons as their receiver together with a
 * command string such as "next" or "hide", and then stores the finished objects in that
 * component's fields. The progress bar and the chapter view are also registered on the shared
 * Tutorial object, which thereby holds the same instances as the actions. Nothing here reacts to
 * input or playback; the builders only wire up objects and set their starting state.
 */
using System.Numerics;
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.App.ScreenKit;
using Color = Raylib_cs.Color;

namespace Brennik.App.Tutorials;

/// <summary>The parts over the playing scene: subtitle, progress bar, playback controls and the chapter view.</summary>
internal static partial class TutorialView
{
    /// <summary>
    /// Builds both forms of the subtitle, a scrolling panel and a small pill that brings it back,
    /// under one parent that carries the Subtitle component. Each form holds the button that asks
    /// for the other one.
    /// </summary>
    static SceneObject BuildSubtitle()
    {
        var subtitle = new Subtitle();
        // Sized so the longest narration of a step (about 130 letters) fits the panel without scrolling.
        var text = TextOf("", 36, White, TextAnchor.UpperCenter);
        subtitle.text = text;
        // The right inset of 110 keeps the text clear of the collapse button, which takes 80 plus
        // an 18 margin, 98 in all, at the top right corner.
        var view = ScrolledText(text, new Padding(40, 40, 24, 24), RectLayout.Fill(right: 110), out var scroll);
        subtitle.scroll = scroll;
        var expanded = new SceneObject("Expanded")
        {
            Rect = RectLayout.Stretch,
            Components = { new ImageView { Color = Scrim, CornerRadius = Radius } },
            Children =
            {
                view,
                RoundButton("btnCollapse", "collapse", subtitle, RectLayout.At(1, 1, 80, 80, -18, -18), TealDark, new Color(10, 40, 44, 255), "–"),
            },
        };
        // The corner radius of 48 is half the height of 96, which rounds the ends fully; change
        // the two together.
        var collapsed = new SceneObject("Collapsed")
        {
            Rect = RectLayout.At(1, 0, 300, 96, 0, 0),
            Components = { new ImageView { Color = Scrim, CornerRadius = 48 }, new Button { Id = "expand", Receiver = subtitle } },
            Children = { Label("Label", "TXT_SUBTITLES", RectLayout.Fill(left: 20, right: 20, bottom: 4), 36, White, TextAnchor.MiddleCenter, FontStyle.Bold) },
        };
        // Both forms are still active at this point, so the component needs these references to
        // show one and hide the other.
        subtitle.objExpanded = expanded;
        subtitle.objCollapsed = collapsed;
        // The band starts 380 above the bottom edge because the controls reach up to 360 (30 inset
        // plus 330 height), which leaves a gap of 20 when both sit in the same parent.
        var obj = new SceneObject("Subtitle")
        {
            Rect = RectLayout.BottomBand(262, bottom: 380, left: 40, right: 40),
            Components = { subtitle },
            Children = { expanded, collapsed },
        };
        // The whole subtitle starts hidden and has to be activated before either form can appear.
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Builds a strip 16 high along the bottom edge, empty at first. Its images ignore raycasts, so
    /// they don't take taps meant for what lies beneath.
    /// </summary>
    static SceneObject BuildProgressBar(Tutorial tutorial)
    {
        var fill = new ImageView { Color = Ember, Filled = true, FillMethod = FillMethod.Horizontal, FillAmount = 0, RaycastTarget = false };
        var bar = new SceneObject("Bar")
        {
            Rect = RectLayout.Stretch,
            Components = { new ImageView { Color = new Color(255, 255, 255, 90), RaycastTarget = false } },
            Children = { new SceneObject("Fill") { Rect = RectLayout.Stretch, Components = { fill } } },
        };
        // The action sits on the outer object and gets the inner bar as its canvasGroup, so the
        // bar can be hidden without deactivating the object that carries the action.
        var obj = new SceneObject("ProgressBar")
        {
            Rect = RectLayout.BottomBand(16),
            Components = { new ProgressBarAction { tutorial = tutorial, canvasGroup = bar } },
            Children = { bar },
        };
        // The tutorial gets the outer object for the bar as a whole and the fill image for the
        // progress, whose FillAmount starts at 0.
        tutorial.chapterProgressBar = obj;
        tutorial.chapterProgressForeGround = fill;
        return obj;
    }

    /// <summary>
    /// Builds the control panel and hands its component back through the out parameter, so the
    /// caller gets both the scene object and the object that receives the button commands.
    /// </summary>
    static SceneObject BuildControls(Tutorial tutorial, out VideoControls controls)
    {
        controls = new VideoControls { tutorial = tutorial };
        var c = controls;
        var background = new SceneObject("ImageBG") { Rect = RectLayout.Stretch, Components = { new ImageView { Sprite = BrennikTheme.Shared.Find(GfxID.backgroundAnimationControl), RaycastTarget = false } } };
        // One panel: the chapter at the top left, the step count at the top right, the buttons below.
        var captionBg = new SceneObject("TxtBg") { Rect = RectLayout.Stretch, Components = { new ImageView { Color = Scrim, CornerRadius = Radius, RaycastTarget = false } } };
        // The right inset of 230 is the step count's width of 180 plus its margin of 50. A long
        // chapter name shrinks from 36 down to 26 instead of running into the count.
        var chapter = new SceneObject("TxtChapter") { Rect = RectLayout.TopBand(56, top: 22, left: 50, right: 230), Components = { Fitted(TextOf("", 36, new Color(255, 255, 255, 220), TextAnchor.MiddleLeft), 26) } };
        var part = new SceneObject("TxtPart") { Rect = RectLayout.At(1, 1, 180, 56, -50, -22), Components = { TextOf("", 36, White, TextAnchor.MiddleRight, FontStyle.Bold) } };
        c.imageBG = background;
        c.txtBg = captionBg;
        c.txtChapter = chapter;
        c.txtPart = part;
        c.btnBack = SpriteButton("btnBack", "back", c, RowSlot(-400, 150), GfxID.btnHome);
        c.btnPrev = RoundButton("btnPrev", "prev", c, RowSlot(-200, 150), Teal, TealDark, "‹");
        // Play, pause and restart share the middle slot, so just one of them may be visible at a
        // time. None is deactivated here; the choice is made later through these fields.
        c.btnPlay = SpriteButton("btnPlay", "play", c, RowSlot(0, 190), GfxID.btnPlay);
        c.btnPause = SpriteButton("btnPause", "pause", c, RowSlot(0, 190), GfxID.btnPause);
        c.btnRestart = SpriteButton("btnRestart", "restart", c, RowSlot(0, 190), GfxID.btnReplay);
        c.btnNext = RoundButton("btnNext", "next", c, RowSlot(200, 150), Teal, TealDark, "›");
        // Chosen, the button turns ember with a check at its corner, so the choice reads at a glance.
        var mark = new SceneObject("ic_button_on")
        {
            Rect = RectLayout.Stretch,
            Components = { new ImageView { Color = EmberDark, CornerRadius = 75, RaycastTarget = false } },
            Children =
            {
                new SceneObject("ic_button_onface") { Rect = RectLayout.Fill(bottom: 10), Components = { new ImageView { Color = Ember, CornerRadius = 75, RaycastTarget = false } } },
                new SceneObject("ic_button_check") { Rect = RectLayout.At(1, 1, 46, 46, 6, 6), Components = { new ImageView { Sprite = BrennikTheme.Shared.Find(GfxID.checkMark), PreserveAspect = true, RaycastTarget = false } } },
            },
        };
        c.autoPlayMark = mark;
        // Built by hand because the mark has to lie between the teal face and the label: when
        // active it covers the face while the text stays readable on top. The radius of 75 is half
        // the slot size of 150.
        c.btnAutoPlay = new SceneObject("btnAutoPlay")
        {
            Rect = RowSlot(400, 150),
            Components = { new ImageView { Color = TealDark, CornerRadius = 75 }, new Button { Id = "autoplay", Receiver = c } },
            Children =
            {
                new SceneObject("ic_button_face") { Rect = RectLayout.Fill(bottom: 10), Components = { new ImageView { Color = Teal, CornerRadius = 75, RaycastTarget = false } } },
                mark,
                new SceneObject("Label") { Rect = RectLayout.Fill(left: 8, right: 8, bottom: 14), Components = { Fitted(TextOf("", 30, White, TextAnchor.MiddleCenter, FontStyle.Bold), 18), new LocaText { id = "BTN_AUTOPLAY" } } },
            },
        };
        // Later children draw over earlier ones, so the two backgrounds come first, then the
        // captions and buttons.
        var obj = new SceneObject("VideoControls")
        {
            Rect = RectLayout.BottomBand(330, bottom: 30, left: 30, right: 30),
            Components = { c },
            Children = { background, captionBg, chapter, part, c.btnBack, c.btnPrev, c.btnPlay, c.btnPause, c.btnRestart, c.btnNext, c.btnAutoPlay },
        };
        return obj;
    }

    /// <summary>A square slot in the controls' button row, centred <paramref name="x"/> from the middle.</summary>
    static RectLayout RowSlot(float x, float size)
    {
        // Anchored to the bottom centre with a centred pivot, so x counts from the panel's middle
        // and buttons of different sizes line up on one centre line.
        var r = new RectLayout { AnchorMin = new Vector2(0.5f, 0), AnchorMax = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0.5f) };
        r.SizeDelta = new Vector2(size, size);
        // At a centre height of 130 the largest button, 190, spans 35 to 225. The captions end 78
        // below the top of the 330 high panel, at 252, so 27 stay free.
        r.AnchoredPosition = new Vector2(x, 130);
        return r;
    }

    /// <summary>
    /// Lets a text shrink to fit its box, with its present font size as the upper limit and min as
    /// the lower; min should not exceed that size. It changes and returns the same instance, so it
    /// can be used inside an initializer.
    /// </summary>
    static Text Fitted(Text t, int min)
    {
        t.BestFit = true;
        t.MaxSize = (int)t.FontSize;
        t.MinSize = min;
        return t;
    }

    // ------------------------------------------------------------ chapter view

    static SceneObject BuildChapterView(Tutorial tutorial, out ChapterViewAction action)
    {
        action = new ChapterViewAction { tutorial = tutorial };
        var a = action;
        // Pinned to the top edge at full width with no height of its own: the fitter takes the
        // height from the rows, and the pivot at the top makes the list grow downwards.
        var group = new SceneObject("Chapters")
        {
            Rect = new RectLayout { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1) },
            Components =
            {
                new VerticalLayoutGroup { Spacing = 14, Padding = new Padding(30, 30, 20, 30), ChildForceExpandHeight = false, ChildControlHeight = true },
                new ContentSizeFitter { VerticalFit = FitMode.PreferredSize },
            },
        };
        var credits = ButtonOf("btnCredits", "credits", a, new RectLayout(), "BTN_FEATURE_CREDITS", Mustard, BrennikTheme.MustardDark, White, 42);
        // The layout group places the button, so its own rect stays empty and the height has to
        // come from this preferred value.
        credits.Components.Add(new LayoutElement { PreferredHeight = 120 });
        group.Children.Add(credits);
        var scroll = new ScrollView { Content = group, MovementType = MovementType.Clamped };
        var players = new ImageView { PreserveAspect = true, RaycastTarget = false };
        // The holder is the tappable part; the icon inside ignores raycasts so that it doesn't
        // intercept the tap.
        var playersHolder = new SceneObject("NumPlayers")
        {
            Rect = RectLayout.At(1, 0, 200, 150, -40, 40),
            Components = { new ImageView { Color = PaperShade, CornerRadius = Radius }, new Button { Id = "players", Receiver = a } },
            Children = { new SceneObject("Icon") { Rect = RectLayout.Fill(left: 30, right: 30, top: 15, bottom: 15), Components = { players } } },
        };
        var close = IconButton("btnClose", "hide", a, RectLayout.At(1, 1, 110, 110, -30, -30), Glyph("×", 80));
        // The right inset of 280 leaves room for the player count plate: 40 margin, 200 width and
        // a gap of 40.
        var play = Primary("btnPlay", "play", a, RectLayout.BottomBand(150, bottom: 40, left: 40, right: 280), "BTN_TUTORIAL_FROM_START");
        var panel = new SceneObject("Panel")
        {
            Rect = RectLayout.Stretch,
            Components = { new ImageView { Color = Scrim } },
            Children =
            {
                new SceneObject("Card")
                {
                    Rect = RectLayout.Fill(left: 40, right: 40, top: 140, bottom: 120),
                    Components = { new ImageView { Color = Paper, CornerRadius = Radius } },
                    Children =
                    {
                        Label("Title", "TXT_CHAPTERS", RectLayout.TopBand(170, left: 50, right: 170), 60, Teal, TextAnchor.MiddleLeft, FontStyle.Bold),
                        close,
                        new SceneObject("Scroll View")
                        {
                            Rect = RectLayout.Fill(top: 170, bottom: 230),
                            Components = { new ImageView { Color = new Color(0, 0, 0, 0) }, new Mask(), scroll },
                            Children = { group },
                        },
                        play,
                        playersHolder,
                    },
                },
            },
        };
        // Kept outside the panel, so that hiding the panel leaves this button in place to open it
        // again.
        var show = IconButton("btnShow", "show", a, RectLayout.At(1, 1, 120, 120, -40, -55), MenuGlyph());
        var titleTemplate = ChapterTitleTemplate();
        var stepTemplate = ChapterStepTemplate();
        // The templates hang here and not in the list's group, where the layout would treat them
        // as rows. The panel follows the show button and therefore draws over it.
        var obj = new SceneObject("ChapterView")
        {
            Rect = RectLayout.Stretch,
            Components = { a },
            Children = { show, panel, titleTemplate, stepTemplate },
        };
        a.btnShow = show;
        a.btnClose = close;
        a.canvasGroup = panel;
        a.chapters = group;
        // Must come after the panel is built: the scroll component belongs to a scene object only
        // once it has been added to "Scroll View".
        a.scrollRect = scroll.Object;
        a.parentNumPlayers = playersHolder;
        a.btnPlayers = players;
        tutorial.chapterView = obj;
        // This is the same group the action holds as chapters, so rows added through either
        // reference land in one list.
        tutorial.chapterButtonGroup = group;
        tutorial.chapterScrollRect = scroll;
        tutorial.chapterPrefabTitle = titleTemplate;
        tutorial.chapterPrefabButton = stepTemplate;
        tutorial.btnPlay = play;
        tutorial.btnCredits = credits;
        // The templates are only patterns for rows and must not show up on screen themselves.
        titleTemplate.SetActive(false);
        stepTemplate.SetActive(false);
        return obj;
    }

    /// <summary>A chapter title entry: teal bar, name, check mark, open and closed signs.</summary>
    static SceneObject ChapterTitleTemplate()
    {
        var entry = new TutorialChapterButton();
        var state = new TutorialChapterState();
        // Counted from the right edge, the open and closed signs take 30 to 100 and the check 120
        // to 190; the text's right inset of 210 keeps the name clear of both.
        var check = new SceneObject("Check") { Rect = RectLayout.At(1, 0.5f, 70, 70, -120, 0), Components = { new ImageView { Sprite = BrennikTheme.Shared.Find(GfxID.checkMark), PreserveAspect = true, RaycastTarget = false } } };
        var open = new SceneObject("Open") { Rect = RectLayout.At(1, 0.5f, 70, 70, -30, 4), Components = { TextOf("–", 60, White, TextAnchor.MiddleCenter, FontStyle.Bold) } };
        var closed = new SceneObject("Closed") { Rect = RectLayout.At(1, 0.5f, 70, 70, -30, 4), Components = { TextOf("+", 60, White, TextAnchor.MiddleCenter, FontStyle.Bold) } };
        entry.check = check;
        // Both signs occupy the same spot, so only one may be visible at a time; the minus goes to
        // btnOpen and the plus to btnClose.
        state.btnOpen = open;
        state.btnClose = closed;
        return new SceneObject("ChapterTitle")
        {
            Rect = new RectLayout(),
            Components =
            {
                new ImageView { Color = Teal, CornerRadius = 22 },
                new Button { Receiver = entry, Colors = ColorTint.Default },
                entry, state,
                new LayoutElement { PreferredHeight = 130 },
            },
            Children =
            {
                new SceneObject("Text") { Rect = RectLayout.Fill(left: 40, right: 210), Components = { Fitted(TextOf("", 46, White, TextAnchor.MiddleLeft, FontStyle.Bold), 30) } },
                check, open, closed,
            },
        };
    }

    /// <summary>A step entry: a light row with the step's title, a check mark and the current-step marker.</summary>
    static SceneObject ChapterStepTemplate()
    {
        var entry = new TutorialChapterButton();
        var check = new SceneObject("Check") { Rect = RectLayout.At(1, 0.5f, 60, 60, -30, 0), Components = { new ImageView { Sprite = BrennikTheme.Shared.Find(GfxID.checkMark), PreserveAspect = true, RaycastTarget = false } } };
        // A full-size highlight that comes first among the row's children, so it covers the row's
        // plain face but stays behind the title and the check.
        var current = new SceneObject("IsCurrent")
        {
            Rect = RectLayout.Stretch,
            Components = { new ImageView { Color = new Color(255, 236, 214, 255), CornerRadius = 18, RaycastTarget = false } },
            Children = { new SceneObject("Stripe") { Rect = RectLayout.LeftBand(14, left: 0, top: 14, bottom: 14), Components = { new ImageView { Color = Ember, CornerRadius = 7, RaycastTarget = false } } } },
        };
        entry.check = check;
        // Set for step rows only; the chapter title template has no current marker and leaves this
        // field alone.
        entry.isCurrent = current;
        return new SceneObject("ChapterStep")
        {
            Rect = new RectLayout(),
            Components =
            {
                new ImageView { Color = Card, CornerRadius = 18 },
                new Button { Receiver = entry },
                entry,
                new LayoutElement { PreferredHeight = 110 },
            },
            Children =
            {
                current,
                new SceneObject("Text") { Rect = RectLayout.Fill(left: 70, right: 110), Components = { Fitted(TextOf("", 42, Walnut, TextAnchor.MiddleLeft), 28) } },
                check,
            },
        };
    }
}
