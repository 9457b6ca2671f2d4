/*
 * Assembles the object tree of the tutorial screen in code and returns its root, still inactive.
 * Build creates the Tutorial player first, then runs the builders, which store references to their
 * widgets in the player's fields and pass the player on as receiver of clicks. SubScreen appends
 * each frame it makes to a shared list, and that list becomes the player's screens array at the
 * end. Child order is stacking order, so the sequence of Add calls decides what covers what. Some
 * links between controls, chapter view and player chooser are set late, because the objects they
 * point to are built later.
 */
using System.Numerics;
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.Engine.Audio;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using static Brennik.App.App.ScreenKit;
using Color = Raylib_cs.Color;

namespace Brennik.App.Tutorials;

/// <summary>
/// Builds the tutorial player's screen: no background of its own, so the game's 3D scene shows through
/// the playback sub-screens (a header band with the chapter and step, a tap area); over them the
/// subtitle, the step progress bar, the playback controls and the chapter view; over those the opaque
/// sub-screens (feature menu, player count, text page, sound page, credits, tool) and "Special", where
/// a running tool hangs. Sub-screens that have their own background switch through the black overlay,
/// the playback ones cross-fade.
/// </summary>
internal static partial class TutorialView
{
    /// <summary>Height of the playback header band.</summary>
    const float BandHeight = 230;

    /// <summary>
    /// Alpha 190 of 255 is about 75 percent opaque, so whatever lies behind the scrim stays faintly
    /// visible.
    /// </summary>
    static readonly Color Scrim = new(20, 40, 44, 190);

    /// <param name="datapool">The game list's tile registry, where the player finds the game's title.</param>
    public static SceneObject Build(SceneObject? datapool = null)
    {
        // The player has to exist before the builders run: they write into its fields and give it
        // to their buttons as receiver.
        var tutorial = new Tutorial { id = ScreenID.tutorial, DATAPOOL = datapool };
        var audio = new AudioSource();
        var root = new SceneObject(ScreenID.tutorial.ToString())
        {
            Rect = RectLayout.Stretch,
            Components = { tutorial, audio },
        };
        // The tree is switched off before its parts are attached and is returned that way, so it
        // shows nothing until it is activated from outside.
        root.SetActive(false);
        tutorial.audioSource = audio;

        // Collects the sub-screens in the order they are built. The same list must reach each
        // builder, since a screen missing from it would also be missing from the player's array.
        var screens = new List<TutorialScreen?>();
        // What lies over the playing scene; the chapter view makes it unpressable while it is open.
        var stageGroup = new WidgetGroup();
        // Playback screens, subtitle, progress bar and controls all go under this one object, so a
        // single widget group can block them together. The chapter view and the opaque pages are
        // added to the root instead and stay pressable while the stage is blocked.
        var stage = new SceneObject("Stage") { Rect = RectLayout.Stretch, Components = { stageGroup } };
        root.Children.Add(stage);
        // The four playback states look alike, but each gets an object of its own, because a
        // TutorialScreen stands for exactly one state.
        foreach (var s in new[] { TutorialState.playing, TutorialState.paused, TutorialState.stopped, TutorialState.touched })
            stage.Children.Add(PlaybackScreen(s, tutorial, screens));

        var subtitle = BuildSubtitle();
        // The subtitle object must carry a Subtitle component; the player keeps the component, not
        // the object.
        tutorial.subtitle = subtitle.GetComponent<Subtitle>();
        stage.Children.Add(subtitle);
        stage.Children.Add(BuildProgressBar(tutorial));
        var controls = BuildControls(tutorial, out var controlsComponent);
        stage.Children.Add(controls);
        tutorial.videoControls = controls;
        var chapterView = BuildChapterView(tutorial, out var chapterAction);
        root.Children.Add(chapterView);
        // The controls are built before the chapter view because they lie under it, so this link
        // can be set only now that the view's action exists. The next line hands that action the
        // stage group it blocks.
        controlsComponent.chapterViewAction = chapterAction;
        chapterAction.stage = stageGroup;

        var menu = FeatureMenu(tutorial, screens);
        root.Children.Add(menu);
        var chooser = PlayerChooser(tutorial, screens);
        root.Children.Add(chooser);
        // The controls and the chapter view get the same chooser object. VideoControls also
        // watches it: as long as it is active in the hierarchy, the playback buttons are kept
        // hidden.
        controlsComponent.chooseNumPlayers = chooser;
        chapterAction.SceneNumberPlayers = chooser;
        root.Children.Add(TextPage(tutorial, screens));
        root.Children.Add(SoundPage(tutorial, screens));
        root.Children.Add(CreditsPage(tutorial, screens));
        root.Children.Add(ToolPage(tutorial, screens));
        // Added after the tool page, so a tool hanging here is drawn over that page's background
        // and header.
        var special = new SceneObject("Special") { Rect = RectLayout.Stretch };
        root.Children.Add(special);
        tutorial.specialParent = special;
        // Added last so that it covers all the sub-screens; a sibling added after it would stay
        // visible during a fade.
        root.Children.Add(new SceneObject("Fader") { Components = { new TutorialFader() } });

        // The array is a snapshot of the list. It must be taken after the last builder has run,
        // because a sub-screen appended later would not reach the player.
        tutorial.screens = screens.ToArray();
        return root;
    }

    // ------------------------------------------------------------ sub-screen frames

    /// <summary>A sub-screen: stretched, with the safe area inside, optionally a background of its own.</summary>
    static SceneObject SubScreen(TutorialState state, List<TutorialScreen?> screens, out TutorialScreen screen, out SceneObject area, bool opaque)
    {
        // One flag decides two things together: an opaque screen gets a background and changes
        // through the overlay, a transparent one gets neither.
        screen = new TutorialScreen { state = state, fadeWithOverlay = opaque };
        area = new SceneObject(CanvasSafeArea.SafeAreaChildName) { Rect = RectLayout.Stretch };
        // The background becomes a child of the stretched outer object and so reaches the screen's
        // edges, while content added to the area keeps inside the safe area. Callers should put
        // controls into the area, not into the returned object.
        var obj = new SceneObject(state.ToString()) { Rect = RectLayout.Stretch, Components = { screen, new CanvasSafeArea() } };
        if (opaque)
            obj.Children.Add(new SceneObject("Background") { Rect = RectLayout.Stretch, Components = { new ImageView { Sprite = BrennikTheme.Shared.Find(GfxID.backgroundGames) } } });
        // The area follows the background, so the page's content is drawn on top of it.
        obj.Children.Add(area);
        // Sub-screens start hidden; otherwise the whole pile of them would show when the root is
        // activated.
        obj.SetActive(false);
        screens.Add(screen);
        return obj;
    }

    /// <summary>
    /// The teal header of an opaque sub-screen: back button at the left, the player-count icon at the right,
    /// and one title line or two (chapter above, step below).
    /// </summary>
    static SceneObject PageHeader(TutorialScreen screen, IClickReciever back, bool twoLines)
    {
        // The kit's header supplies the bar and one title. For two lines that title is shrunk and
        // moved up to become the chapter line, and a second, larger text is added for the step.
        var header = Header("Header", out var title);
        if (twoLines)
        {
            // Relies on the kit naming its title child "Title"; under another name this lookup
            // would give null and the next line would throw.
            var titleObj = header.FindChild("Title")!;
            titleObj.Rect = RectLayout.Fill(left: 180, right: 180, top: 40, bottom: 120);
            title.FontSize = 38;
            title.MaxSize = 38;
            title.MinSize = 28;
            title.Style = FontStyle.Regular;
            title.Color = new Color(255, 255, 255, 220);
            var second = TextOf("", 56, White, TextAnchor.MiddleCenter, FontStyle.Bold);
            second.BestFit = true;
            second.MinSize = 34;
            second.MaxSize = 56;
            header.Children.Add(new SceneObject("Title2") { Rect = RectLayout.Fill(left: 180, right: 180, top: 100, bottom: 30), Components = { second } });
            screen.titleText2 = second;
        }
        // In both layouts titleText is the upper or sole line. On a one-line page titleText2 is
        // not set here, so code that fills the titles has to allow for its absence.
        screen.titleText = title;
        header.Children.Add(IconButton("btnBack", "back", back, RectLayout.TopLeft(40, 60, 120, 120), Glyph("‹", 96)));
        // Created without a picture; the screen gets the view through numPlayerSprite so that the
        // icon can follow the chosen player count.
        var icon = new ImageView { PreserveAspect = true, RaycastTarget = false };
        header.Children.Add(new SceneObject("PlayerIcon") { Rect = RectLayout.At(1, 0.5f, 120, 120, -40, 0), Components = { icon } });
        screen.numPlayerSprite = icon;
        return header;
    }

    /// <summary>
    /// Builds one transparent playback frame: a header band in the safe area above a tap area that
    /// fills the whole screen.
    /// </summary>
    static SceneObject PlaybackScreen(TutorialState state, Tutorial tutorial, List<TutorialScreen?> screens)
    {
        var obj = SubScreen(state, screens, out var screen, out var area, opaque: false);
        // The tap area lies under everything else of the screen: a tap on the scene shows or hides the controls.
        var tap = new Button { BoundTarget = tutorial, BoundMethod = nameof(Tutorial.OnTap), Colors = ColorTint.None };
        // The image is fully transparent but keeps its raycast target on, unlike the decorative
        // images here, so that it can receive the tap. It hangs on the outer object and so also
        // covers the margins outside the safe area.
        var tapArea = new SceneObject("TapArea") { Rect = RectLayout.Stretch, Components = { new ImageView { Color = new Color(0, 0, 0, 0) }, tap } };
        obj.Children.Add(tapArea);
        // SubScreen has already added the safe area, so the tap area must be moved in front of it
        // in child order; left last, it would lie over the band.
        tapArea.SetAsFirstSibling();
        var chapter = TextOf("", 36, new Color(255, 255, 255, 230), TextAnchor.MiddleLeft);
        chapter.BestFit = true;
        chapter.MinSize = 26;
        chapter.MaxSize = 36;
        var step = TextOf("", 52, White, TextAnchor.MiddleLeft, FontStyle.Bold);
        step.BestFit = true;
        step.MinSize = 32;
        step.MaxSize = 52;
        var icon = new ImageView { PreserveAspect = true, RaycastTarget = false };
        area.Children.Add(new SceneObject("Band")
        {
            Rect = RectLayout.TopBand(BandHeight),
            Components = { new ImageView { Sprite = BrennikTheme.Shared.Find(GfxID.backgroundAnimationControl), RaycastTarget = false } },
            Children =
            {
                new SceneObject("ic_button_players") { Rect = RectLayout.At(0, 0.5f, 120, 120, 40, 0), Components = { icon } },
                new SceneObject("Chapter") { Rect = RectLayout.Fill(left: 190, right: 190, top: 36, bottom: 130), Components = { chapter } },
                new SceneObject("Step") { Rect = RectLayout.Fill(left: 190, right: 190, top: 96, bottom: 30), Components = { step } },
            },
        });
        // Same roles as in a two-line page header: chapter in titleText, step in titleText2. The
        // player can therefore fill both kinds of screen alike.
        screen.titleText = chapter;
        screen.titleText2 = step;
        screen.numPlayerSprite = icon;
        return obj;
    }

    // ------------------------------------------------------------ opaque sub-screens

    static SceneObject PlayerChooser(Tutorial tutorial, List<TutorialScreen?> screens)
    {
        // The button ids and the player's numPlayerButtons array are tied to the counts 1 to 6;
        // the loop below keeps both in step.
        var obj = SubScreen(TutorialState.chooseNumPlayers, screens, out var screen, out var area, opaque: true);
        area.Children.Add(PageHeader(screen, tutorial, twoLines: false));
        area.Children.Add(Label("Question", "TXT_CHOOSE_PLAYERS", RectLayout.TopBand(140, top: HeaderHeight + 140, left: Margin, right: Margin), 54, Walnut, TextAnchor.MiddleCenter, FontStyle.Bold));
        // Three cells of 280 with two gaps of 40 need 920 units across; two rows of 330 with a gap
        // of 50 need 710 of the band's 760. Larger cells would soon spill out of the band.
        var grid = new SceneObject("Players")
        {
            // Up to six counts in two rows of three, centred across.
            Rect = RectLayout.TopBand(760, top: HeaderHeight + 330, left: 60, right: 60),
            Components = { new GridLayoutGroup { CellSize = new Vector2(280, 330), Spacing = new Vector2(40, 50), ChildAlignment = TextAnchor.UpperCenter, Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 3 } },
        };
        for (int n = 1; n <= 6; n++)
        {
            // The id is what the player receives on a press: "1player" for one, then "2players" up
            // to "6players". Changing this spelling means changing whoever reads the id.
            string id = n == 1 ? "1player" : n + "players";
            // The rectangle is left empty because the grid sets each cell's place and size.
            var button = ButtonOf("btn" + id, id, tutorial, new RectLayout(), null, Card, PaperShade, Teal);
            // The icon is found by adding n - 1 to the one-player id, so the six icon ids must
            // follow each other without a gap in GfxID. For n = 4 it is the third id after
            // icon1player.
            button.Children.Add(new SceneObject("ic_button_icon") { Rect = RectLayout.Fill(left: 40, right: 40, top: 30, bottom: 120), Components = { new ImageView { Sprite = BrennikTheme.Shared.Find(GfxID.icon1player + (n - 1)), PreserveAspect = true, RaycastTarget = false } } });
            button.Children.Add(new SceneObject("Number") { Rect = RectLayout.BottomBand(110, bottom: 20), Components = { TextOf(n.ToString(System.Globalization.CultureInfo.InvariantCulture), 64, Teal, TextAnchor.MiddleCenter, FontStyle.Bold) } });
            grid.Children.Add(button);
            // Stored by count minus one: the button for three players sits at index 2. The array
            // must already have room for six.
            tutorial.numPlayerButtons[n - 1] = button;
        }
        area.Children.Add(grid);
        return obj;
    }

    /// <summary>
    /// A page for steps that are read: header, a scrolling card with a reading bar, and the step
    /// buttons. The text starts empty and is reached through textTextChapter.
    /// </summary>
    static SceneObject TextPage(Tutorial tutorial, List<TutorialScreen?> screens)
    {
        var obj = SubScreen(TutorialState.text, screens, out var screen, out var area, opaque: true);
        area.Children.Add(PageHeader(screen, tutorial, twoLines: true));
        var text = TextOf("", 48, Walnut);
        // The 300 units left free at the bottom hold the button row, which reaches up to 70 + 200
        // = 270 and so leaves a gap of 30 below the card.
        var cardRect = RectLayout.Fill(left: Margin, right: Margin, top: HeaderHeight + 50, bottom: 300);
        // The bottom inset of 24 keeps the scrolled text off the reading bar, which occupies the
        // strip from 8 to 18 above the card's foot.
        var view = ScrolledText(text, new Padding(60, 60, 60, 60), RectLayout.Fill(top: 10, bottom: 24), out var scroll);
        // How much of a long page has been read: a thin bar along the card's foot.
        var read = new ImageView { Color = Ember, Filled = true, FillMethod = FillMethod.Horizontal, RaycastTarget = false };
        // The progress component compares the viewport with the scrolled content, so it needs the
        // view and scroll made just above. The bar object itself is the pale track, and the child
        // "Fill" is the coloured part.
        var card = CardOf("Card", cardRect, view, new SceneObject("ReadBar")
        {
            Rect = RectLayout.BottomBand(10, bottom: 8, left: 40, right: 40),
            Components = { new ImageView { Color = PaperShade, CornerRadius = 5, RaycastTarget = false }, new ContentProgressBar { rectViewport = view, rectContent = scroll.Content, progressBar = read } },
            Children = { new SceneObject("Fill") { Rect = RectLayout.Stretch, Components = { read } } },
        });
        // The shadow uses the card's own rectangle and is added first so that it lies beneath the
        // card.
        area.Children.Add(ShadowOf(cardRect));
        area.Children.Add(card);
        area.Children.Add(PageButtons(tutorial, screen, withReplay: false));
        tutorial.textTextChapter = text;
        return obj;
    }

    /// <summary>
    /// A page for steps that are listened to. It holds no text of the step itself, just a picture
    /// and a fixed hint, and its button row includes a replay button.
    /// </summary>
    static SceneObject SoundPage(Tutorial tutorial, List<TutorialScreen?> screens)
    {
        var obj = SubScreen(TutorialState.sound, screens, out var screen, out var area, opaque: true);
        area.Children.Add(PageHeader(screen, tutorial, twoLines: true));
        var cardRect = RectLayout.Fill(left: Margin, right: Margin, top: HeaderHeight + 50, bottom: 300);
        // The corner radius of 260 is half the edge of 520, which turns the square into a disc;
        // change both together. The icon shares the disc's offset of 80 and so stays centred on
        // it.
        var card = CardOf("Card", cardRect,
            new SceneObject("Disc") { Rect = RectLayout.Centered(520, 520, 0, 80), Components = { new ImageView { Color = BrennikTheme.PaperShade, CornerRadius = 260, RaycastTarget = false } } },
            new SceneObject("ic_button_sound") { Rect = RectLayout.Centered(340, 340, 0, 80), Components = { new ImageView { Sprite = BrennikTheme.Shared.Find(GfxID.btnSound), PreserveAspect = true, RaycastTarget = false } } },
            Label("Hint", "TXT_SOUND_STEP", RectLayout.BottomBand(160, bottom: 60, left: 50, right: 50), 44, Pebble, TextAnchor.MiddleCenter));
        area.Children.Add(ShadowOf(cardRect));
        area.Children.Add(card);
        area.Children.Add(PageButtons(tutorial, screen, withReplay: true));
        return obj;
    }

    /// <summary>The bottom row of a text or sound page: previous, (again,) next.</summary>
    static SceneObject PageButtons(Tutorial tutorial, TutorialScreen screen, bool withReplay)
    {
        // All three buttons report to the player by id. Previous and next are anchored to the
        // row's ends and the replay button to its middle, so leaving that one out doesn't shift
        // the others.
        var row = new SceneObject("Buttons") { Rect = RectLayout.BottomBand(200, bottom: 70, left: Margin, right: Margin) };
        row.Children.Add(RoundButton("btnPrev", "prev", tutorial, RectLayout.At(0, 0.5f, 180, 180, 40, 0), Teal, TealDark, "‹"));
        if (withReplay) row.Children.Add(SpriteButton("btnRestart", "restart", tutorial, RectLayout.Centered(200, 200), GfxID.btnReplay));
        var next = RoundButton("btnNext", "next", tutorial, RectLayout.At(1, 0.5f, 180, 180, -40, 0), Ember, EmberDark, "›");
        row.Children.Add(next);
        // The screen gets the Button component rather than the object, so on the last step the
        // button can be disabled while staying in place.
        screen.toDisableIfLastStep = next.GetComponent<Button>();
        return row;
    }

    /// <summary>
    /// The credits text and its scroll view are handed to the player, which can then fill the text
    /// and move the scroll position. The logos are read from the player while building, so its
    /// locaLogos must be set by then.
    /// </summary>
    static SceneObject CreditsPage(Tutorial tutorial, List<TutorialScreen?> screens)
    {
        var obj = SubScreen(TutorialState.credits, screens, out var screen, out var area, opaque: true);
        // Shows the logos of the current language each time the credits show.
        obj.Components.Add(new TutorialCredits { locaLogos = tutorial.locaLogos });
        area.Children.Add(PageHeader(screen, tutorial, twoLines: false));
        var text = TextOf("", 46, Walnut, TextAnchor.UpperCenter);
        var cardRect = RectLayout.Fill(left: Margin, right: Margin, top: HeaderHeight + 50, bottom: 120);
        area.Children.Add(ShadowOf(cardRect));
        area.Children.Add(CardOf("Card", cardRect, ScrolledText(text, new Padding(60, 60, 30, 60), RectLayout.Fill(top: 10, bottom: 10), out var scroll)));
        tutorial.textCredits = text;
        tutorial.creditsScrollRect = scroll;
        return obj;
    }

    /// <summary>
    /// Supplies just the background and header behind a tool; the tool itself hangs under
    /// "Special", so the area gets no further content.
    /// </summary>
    static SceneObject ToolPage(Tutorial tutorial, List<TutorialScreen?> screens)
    {
        var obj = SubScreen(TutorialState.special, screens, out var screen, out var area, opaque: true);
        area.Children.Add(PageHeader(screen, tutorial, twoLines: false));
        return obj;
    }

    /// <summary>A masked, vertically scrolled view of one text that grows with its lines.</summary>
    static SceneObject ScrolledText(Text text, Padding padding, RectLayout rect, out ScrollView scroll)
    {
        // Anchored across the top edge with its pivot there, the content takes the viewport's
        // width and grows downward. The layout group sizes the text, then the fitter sets the
        // content's height from it; without the fitter there would be no height to scroll.
        var content = new SceneObject("Content")
        {
            Rect = new RectLayout { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1) },
            Components = { new VerticalLayoutGroup { Padding = padding, ChildForceExpandHeight = false }, new ContentSizeFitter { VerticalFit = FitMode.PreferredSize } },
            Children = { new SceneObject("Text") { Rect = new RectLayout(), Components = { text } } },
        };
        scroll = new ScrollView { Content = content, MovementType = MovementType.Clamped };
        // The clear image gives the mask a shape and the scroll view a surface to drag on, without
        // painting over the card.
        return new SceneObject("Scroll View")
        {
            Rect = rect,
            Components = { new ImageView { Color = new Color(0, 0, 0, 0) }, new Mask(), scroll },
            Children = { content },
        };
    }

    // ------------------------------------------------------------ buttons

    /// <summary>A round button with a glyph, face over a darker lip.</summary>
    static SceneObject RoundButton(string name, string id, IButtonReceiver receiver, RectLayout rect, Color face, Color lip, string glyph)
    {
        // Half the width serves as corner radius, so the rectangle has to be square and of fixed
        // size to come out round.
        float r = rect.SizeDelta.X / 2;
        // The glyph's line (with its spacing) fits the face above the lip.
        float glyphSize = (2 * r - 10) / 1.75f;
        // A size of 180 gives a radius of 90 and a glyph of (180 - 10) / 1.75, about 97 units. The
        // face and glyph stop 10 units above the bottom, and the strip left free there shows the
        // lip. Neither child needs to take presses, since the button sits on the outer object.
        return new SceneObject(name)
        {
            Rect = rect,
            Components = { new ImageView { Color = lip, CornerRadius = r }, new Button { Id = id, Receiver = receiver } },
            Children =
            {
                new SceneObject("ic_button_face") { Rect = RectLayout.Fill(bottom: 10), Components = { new ImageView { Color = face, CornerRadius = r, RaycastTarget = false } } },
                new SceneObject("Glyph") { Rect = RectLayout.Fill(bottom: 10), Components = { TextOf(glyph, glyphSize, White, TextAnchor.MiddleCenter, FontStyle.Bold) } },
            },
        };
    }

    /// <summary>A button showing one of the theme's icon tiles.</summary>
    static SceneObject SpriteButton(string name, string id, IButtonReceiver receiver, RectLayout rect, GfxID icon) => new(name)
    {
        Rect = rect,
        Components = { new ImageView { Sprite = BrennikTheme.Shared.Find(icon), PreserveAspect = true }, new Button { Id = id, Receiver = receiver } },
    };
}
