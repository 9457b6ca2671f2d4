/*
 * Assembles the app's object tree in code and connects its parts by direct references. Build makes
 * the logic template first, because both the loader and the interface need it: the loader takes it
 * as its prefab, and BuildInterface puts the offline notice into its OnlineTester. BuildInterface
 * creates the screens from the Screens table, then the menus and overlays, and finally gives
 * UISystem its references to them.
 */
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Scene;

/// <summary>
/// Builds the app's main scene: "_global" with <see cref="Game"/>, the logic loader that makes
/// "global" (the language tables and the online state), and the interface root "_ui_system" with
/// <see cref="UISystem"/>, one screen per <see cref="ScreenID"/> as its direct children (named by the
/// id), the menus, the shared fader and, in front of everything, the overlay.
/// </summary>
public static class MainScene
{
    public const string Name = "main";

    /// <summary>The screens in the order they hang below "_ui_system", with their title keys.</summary>
    public static readonly (ScreenID Id, string TitleKey)[] Screens =
    {
        (ScreenID.start, "SCREEN_START"),
        (ScreenID.languageSelection, ""),
        (ScreenID.legalSelection, "PRIVACY_TITLE"),
        (ScreenID.introTutorial, "TXT_INTRO_HEADER"),
        (ScreenID.tutorialSelection, "SCREEN_TUTORIALSELECTION"),
        (ScreenID.tutorial, "SCREEN_TUTORIAL"),
        (ScreenID.credits, "CREDITS_TITLE_BRENNIK"),
        (ScreenID.text, "SCREEN_TEXT"),
        (ScreenID.download, "SCREEN_DOWNLOAD"),
        (ScreenID.faq, "SCREEN_FAQ"),
        (ScreenID.rateApp, "SCREEN_RATEAPP"),
        (ScreenID.headerMenu, ""),
    };

    public static void Build(SceneObject root)
    {
        // The template is not added to the root; it is reachable only through the loader's
        // prefabGamelogic.
        var logicTemplate = new SceneObject(LogicLoader.GlobalLogicName)
        {
            Components = { new LocaManager(), new OnlineTester() },
        };
        root.Children.Add(new SceneObject("LogicLoader") { Components = { new LogicLoader { prefabGamelogic = logicTemplate } } });
        root.Children.Add(new SceneObject(Game.GlobalObjectName)
        {
            Components = { new NoSecondInstance(), new Game() },
        });
        root.Children.Add(BuildInterface(logicTemplate));
    }

    /// <summary>
    /// Returns the interface root without attaching it. It also changes logicTemplate, which must
    /// already carry an OnlineTester.
    /// </summary>
    static SceneObject BuildInterface(SceneObject logicTemplate)
    {
        var ui = new SceneObject(UISystem.ObjectName) { Rect = RectLayout.Stretch };
        var screens = new List<IScreen?>();
        // Created early but added to the root object only at the end, once its fields are filled
        // and the children are in place.
        var system = new UISystem();
        ui.Components.Add(new NoSecondInstance());
        ui.Components.Add(new DontDestroy());
        ui.Components.Add(new Canvas());
        ui.Components.Add(new EventSystem());

        // Each pass adds the object to the tree and its component to the list, so system.screens
        // has the same order as the table: index 0 is the start screen. Each screen starts
        // inactive.
        foreach (var (id, titleKey) in Screens)
        {
            var screen = new PlaceholderScreen { id = id, titleKey = titleKey };
            var obj = new SceneObject(id.ToString()) { Rect = RectLayout.Stretch, Components = { screen } };
            obj.SetActive(false);
            ui.Children.Add(obj);
            screens.Add(screen);
        }

        var faqMenu = new SceneObject("FAQMenu") { Rect = RectLayout.Stretch };
        var rateDialog = new SceneObject("rateDialog") { Rect = RectLayout.Stretch };
        var searchModule = new SceneObject("searchModule") { Rect = RectLayout.Stretch };
        var offline = new SceneObject("OfflineNotice") { Rect = RectLayout.Stretch };
        // Hidden at first; the OnlineTester receives this object as its messageObject below.
        offline.SetActive(false);
        var fader = new AlphaFader();
        var overlay = new Overlay();
        ui.Children.Add(faqMenu);
        ui.Children.Add(rateDialog);
        ui.Children.Add(searchModule);
        ui.Children.Add(offline);
        ui.Children.Add(new SceneObject("AlphaFader") { Components = { fader } });
        // Must stay the last child to lie in front of everything else, so add new children above
        // it.
        ui.Children.Add(new SceneObject("Overlay") { Rect = RectLayout.Stretch, Components = { new ImageView(), overlay } });

        // Throws a null reference if the template has no OnlineTester, so removing that component
        // in Build means removing this line too.
        logicTemplate.GetComponent<OnlineTester>()!.messageObject = offline;

        system.screens = screens.ToArray();
        system.overlay = overlay;
        // Found by name, so it depends on the loop having named the object after its id. The
        // header menu is thus referenced twice: as an entry of screens and as this object.
        system.headerMenu = ui.FindChild(ScreenID.headerMenu.ToString());
        system.FAQMenu = faqMenu;
        system.rateDialog = rateDialog;
        system.searchModule = searchModule;
        system.alphaFaderComponent = fader;
        ui.Components.Add(system);
        return ui;
    }
}
