using Brennik.App.Browser;
using Brennik.App.Content;
using Brennik.App.Loca;
using Brennik.App.Tutorials;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Brennik.App.App;

/// <summary>
/// Builds the app's main scene: "_global" with <see cref="Game"/>, the logic loader that makes "global"
/// (the language tables, the localised pictures and the online state), and the interface root
/// "_ui_system" with <see cref="UISystem"/>: one screen per <see cref="ScreenID"/> as its direct children
/// (named by the id), the menus, the offline notice, the test-mode indicator, the shared fader, the
/// overlay in front of every screen and the busy indicator in front of that.
/// </summary>
public static class MainScene
{
    public const string Name = "main";

    /// <summary>The screens in the order they hang below "_ui_system", with their title keys and pictures.</summary>
    public static readonly (ScreenID Id, string TitleKey, GfxID Picture)[] Screens =
    {
        (ScreenID.start, "SCREEN_START", GfxID.icon4player),
        (ScreenID.languageSelection, "", GfxID.btnFaq),
        (ScreenID.legalSelection, "PRIVACY_TITLE", GfxID.btnPdf),
        (ScreenID.introTutorial, "TXT_INTRO_HEADER", GfxID.btnTutorial),
        (ScreenID.tutorialSelection, "SCREEN_TUTORIALSELECTION", GfxID.icon4player),
        (ScreenID.tutorial, "SCREEN_TUTORIAL", GfxID.btnPlay),
        (ScreenID.credits, "CREDITS_TITLE_BRENNIK", GfxID.btnCredits),
        (ScreenID.text, "SCREEN_TEXT", GfxID.btnNote),
        (ScreenID.download, "SCREEN_DOWNLOAD", GfxID.btnDownload),
        (ScreenID.faq, "SCREEN_FAQ", GfxID.btnFaq),
        (ScreenID.rateApp, "SCREEN_RATEAPP", GfxID.markerNew),
        (ScreenID.headerMenu, "", GfxID.undef),
    };

    /// <summary>
    /// The language screen's title while nothing is chosen: shown before any language table is loaded,
    /// so its words are each language's own and come from no table.
    /// </summary>
    public const string LanguageTitle = "Sprache · Language";

    public const float HeaderHeight = 240;

    /// <summary>The standard camera below "_global"; <see cref="Game.globalCamObject"/> names it.</summary>
    public const string GlobalCamName = "GlobalCam";

    public static void Build(SceneObject root)
    {
        var ui = BuildInterface(out var offlineNotice);
        SceneObject MakeLogic() => new(LogicLoader.GlobalLogicName)
        {
            Components = { new LocaManager(), new LocaSpriteManager(), new OnlineTester { messageObject = offlineNotice }, new Downloader(),
                new TutorialLoader(), new TutorialLocaManager(), new TutorialLocaSpriteManager() },
        };
        root.Children.Add(new SceneObject("LogicLoader") { Components = { new LogicLoader { makeGamelogic = MakeLogic } } });
        // The standard camera: what the 3D pass shows whenever no tutorial step or tool asks for its own.
        var globalCam = new SceneObject(GlobalCamName)
        {
            LocalPosition = new System.Numerics.Vector3(0, 6, 6),
            LocalRotation = Brennik.Engine.Rendering.Scene3D.Camera.LookRotation(new System.Numerics.Vector3(0, 6, 6), System.Numerics.Vector3.Zero),
            Components = { new Brennik.Engine.Rendering.Scene3D.Camera { Background = BrennikTheme.Paper }, new CamControl() },
        };
        root.Children.Add(new SceneObject(Game.GlobalObjectName)
        {
            Components = { new NoSecondInstance(), new Game { globalCamObject = globalCam }, new ClickRayCast(), new PackageList() },
            Children = { globalCam },
        });
        root.Children.Add(ui);
    }

    static SceneObject BuildInterface(out SceneObject offlineNotice)
    {
        var theme = BrennikTheme.Shared;
        var ui = new SceneObject(UISystem.ObjectName) { Rect = RectLayout.Stretch };
        ui.Components.Add(new NoSecondInstance());
        ui.Components.Add(new DontDestroy());
        ui.Components.Add(new Canvas());
        var events = new EventSystem();
        ui.Components.Add(events);
        ui.Components.Add(new ThemeSharpness());

        var testMode = new TestModeManager();
        var searchModule = new SceneObject("searchModule") { Rect = RectLayout.Stretch };
        var legal = new LegalSelection();
        // Always active: the category view and the tile registry go on working while the list is hidden.
        var datapool = new SceneObject(TutorialSelectionInfo.ObjectName) { Components = { new TutorialSelectionInfo() } };
        var screens = new List<IScreen?>();
        foreach (var (id, titleKey, picture) in Screens)
        {
            var obj = id switch
            {
                ScreenID.start => StartScreenView.Build(),
                ScreenID.languageSelection => LanguageSelectionScreen.Build(legal),
                ScreenID.legalSelection => LegalSelectionScreen.Build(legal),
                ScreenID.introTutorial => IntroTutorialScreen.Build(),
                ScreenID.credits => CreditsScreen.Build(testMode),
                ScreenID.tutorial => Tutorials.TutorialView.Build(datapool),
                ScreenID.headerMenu => HeaderMenuScreen.Build(legal, searchModule),
                ScreenID.tutorialSelection => TutorialSelectionScreen.Build(datapool, null),
                ScreenID.faq => FAQScreen.Build(),
                ScreenID.download => PackagePartsScreen.Build(),
                _ => BuildPlaceholder(id, titleKey, picture, theme).Item1,
            };
            obj.SetActive(false);
            ui.Children.Add(obj);
            var screen = obj.GetComponent<IScreen>();
            // Each screen scales the drag threshold to the canvas when it is shown, so a resized window
            // gets a fitting threshold on the next switch, not only the one set at start.
            if (screen != null) screen.eventSystem = events;
            screens.Add(screen);
        }

        var firstInstall = FirstInstallCover.Build();
        ui.Children.Add(firstInstall);
        ui.Children.Add(datapool);
        BrowserWiring.Connect(ui, datapool, firstInstall.GetComponent<CheckFirstInstall>(), searchModule);
        var faqMenu = new SceneObject("FAQMenu") { Rect = RectLayout.Stretch };
        var rateDialog = new SceneObject("rateDialog") { Rect = RectLayout.Stretch };
        RateAppDialog.Build(rateDialog);
        offlineNotice = BuildOfflineNotice();
        var indicator = new Text
        {
            FontSize = 34, Style = Brennik.Engine.Rendering.Fonts.FontStyle.Bold, Alignment = TextAnchor.MiddleCenter,
            Color = BrennikTheme.Berry, RaycastTarget = false,
        };
        testMode.indicator = indicator;
        var fader = new AlphaFader();
        var overlay = new Overlay();
        ui.Children.Add(faqMenu);
        ui.Children.Add(rateDialog);
        ui.Children.Add(searchModule);
        ui.Children.Add(offlineNotice);
        ui.Children.Add(new SceneObject("TestMode") { Rect = RectLayout.TopBand(60, top: HeaderHeight + 6), Components = { indicator, testMode } });
        ui.Children.Add(new SceneObject("AlphaFader") { Components = { fader } });
        ui.Children.Add(new SceneObject("Overlay")
        {
            Rect = RectLayout.Stretch,
            Components = { new ImageView { Color = new Color(0, 0, 0, 255) }, overlay },
        });
        // In front of the overlay, so it turns while a faded switch waits for slow work.
        var spinner = new SceneObject("Spinner") { Rect = RectLayout.Centered(150, 150), Components = { new Spinner { Color = BrennikTheme.Ember } } };
        spinner.SetActive(false);
        ui.Children.Add(new SceneObject("BusyIndicator") { Rect = RectLayout.Stretch, Components = { new BusyIndicator { spinner = spinner } }, Children = { spinner } });

        var system = new UISystem
        {
            screens = screens.ToArray(),
            overlay = overlay,
            headerMenu = ui.FindChild(ScreenID.headerMenu.ToString()),
            FAQMenu = faqMenu,
            rateDialog = rateDialog,
            searchModule = searchModule,
            alphaFaderComponent = fader,
            gfxSet = theme,
            pinkSprite = BrennikTheme.CreatePinkSprite(),
        };
        ui.Components.Add(system);
        return ui;
    }

    /// <summary>
    /// A placeholder: paper background, the teal header with the title, and a card with the screen's
    /// picture and a short note. Content sits in "SafeArea", which follows the screen's safe area.
    /// </summary>
    static (SceneObject, IScreen) BuildPlaceholder(ScreenID id, string titleKey, GfxID picture, GfxSet theme)
    {
        var screen = new PlaceholderScreen { id = id, titleKey = titleKey };
        var title = new SceneObject("Title")
        {
            Rect = RectLayout.Fill(left: 60, right: 60),
            Components =
            {
                new Text
                {
                    FontSize = 66, Style = Brennik.Engine.Rendering.Fonts.FontStyle.Bold,
                    Alignment = TextAnchor.MiddleCenter, Color = BrennikTheme.ToColor(theme.GetColor(TextID.headerTitle)),
                    BestFit = true, MinSize = 36, MaxSize = 66, RaycastTarget = false,
                },
            },
        };
        title.Components.Add(new LocaText { id = titleKey });

        var message = new SceneObject("Message")
        {
            Rect = RectLayout.BottomBand(260, bottom: 60, left: 60, right: 60),
            Components =
            {
                new Text
                {
                    FontSize = 46, Alignment = TextAnchor.MiddleCenter,
                    Color = BrennikTheme.ToColor(theme.GetColor(TextID.subtitle)), RaycastTarget = false,
                },
            },
        };
        message.Components.Add(new LocaText { id = LocaKeys.ComingSoon });

        var obj = new SceneObject(id.ToString())
        {
            Rect = RectLayout.Stretch,
            Components = { screen, new CanvasSafeArea() },
            Children =
            {
                new SceneObject("Background") { Rect = RectLayout.Stretch, Components = { new ImageView { Sprite = theme.Find(GfxID.backgroundGames) } } },
                new SceneObject(CanvasSafeArea.SafeAreaChildName)
                {
                    Rect = RectLayout.Stretch,
                    Children =
                    {
                        new SceneObject("Header")
                        {
                            Rect = RectLayout.TopBand(HeaderHeight),
                            Children =
                            {
                                // Reaches up behind a notch, so the bar's colour meets the screen's edge.
                                new SceneObject("Backdrop") { Rect = RectLayout.Fill(top: -HeaderHeight * 3, bottom: HeaderHeight / 2), Components = { new ImageView { Color = BrennikTheme.Teal, RaycastTarget = false } } },
                                new SceneObject("Bar") { Rect = RectLayout.Stretch, Components = { new ImageView { Sprite = theme.Find(GfxID.backgroundHeader), RaycastTarget = false } } },
                                title,
                            },
                        },
                        new SceneObject("CardShadow")
                        {
                            Rect = RectLayout.Fill(left: 70, top: HeaderHeight + 100, right: 70, bottom: 150),
                            Components = { new ImageView { Color = BrennikTheme.PaperShade, CornerRadius = BrennikTheme.CornerRadius, RaycastTarget = false } },
                        },
                        new SceneObject("Card")
                        {
                            Rect = RectLayout.Fill(left: 70, top: HeaderHeight + 90, right: 70, bottom: 160),
                            Components = { new ImageView { Color = BrennikTheme.Card, CornerRadius = BrennikTheme.CornerRadius } },
                            Children =
                            {
                                new SceneObject("Picture")
                                {
                                    Rect = RectLayout.Centered(380, 380, y: 120),
                                    Components = { new ImageView { Sprite = theme.Find(picture), PreserveAspect = true, RaycastTarget = false } },
                                },
                                message,
                            },
                        },
                    },
                },
            },
        };
        return (obj, screen);
    }

    /// <summary>A banner at the bottom, shown exactly while the device is offline; it lets touches through.</summary>
    static SceneObject BuildOfflineNotice()
    {
        var notice = new SceneObject("OfflineNotice")
        {
            Rect = RectLayout.BottomBand(150, bottom: 40, left: 50, right: 50),
            Components = { new ImageView { Color = BrennikTheme.Berry, CornerRadius = BrennikTheme.CornerRadius, RaycastTarget = false } },
            Children =
            {
                new SceneObject("Text")
                {
                    Rect = RectLayout.Fill(left: 40, right: 40, top: 10, bottom: 10),
                    Components =
                    {
                        new Text { FontSize = 38, Alignment = TextAnchor.MiddleCenter, Color = BrennikTheme.White, BestFit = true, MinSize = 24, MaxSize = 38, RaycastTarget = false },
                        new LocaText { id = LocaKeys.Offline },
                    },
                },
            },
        };
        notice.SetActive(false);
        return notice;
    }

}
