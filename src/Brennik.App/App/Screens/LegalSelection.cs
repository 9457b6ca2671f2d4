using Brennik.App.Loca;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.App;

/// <summary>
/// The legal notice. On a first start (<see cref="showButtons"/>) it must be accepted or the app is
/// quit; opened from the menu it is only read. Its "back" (button or back key) revokes the acceptance
/// for the current language and returns to the language selection.
/// </summary>
public sealed class LegalSelection : IScreen
{
    public Text? titleText;
    public Text? legalText1;
    public Text? legalText2;
    public Text? legalText3;
    public SceneObject? btnQuit;

    /// <summary>The notice's own back button; while the notice is only read the header menu's back button stands in its place.</summary>
    public SceneObject? btnBack;
    public SceneObject? btnAccept;
    public SceneObject? panel;
    public ScrollView? scrollRect;
    public Scrollbar? scrollBar;

    /// <summary>True when the notice must be accepted; false when it was opened from the menu for reading.</summary>
    public bool showButtons = true;

    /// <summary>Fits the layout to whether the buttons show (the notice grows into their place when read from the menu).</summary>
    public Action<bool>? layoutForButtons;

    /// <summary>Quits the app: the background step first (it saves the settings), then the host closes the window.</summary>
    public Action quit = static () =>
    {
        Engine.Hosting.Runtime.Current?.SetBackground(true);
        Engine.Platform.Application.Quit();
    };

    public override void Show()
    {
        base.Show();
        btnQuit?.SetActive(showButtons);
        btnAccept?.SetActive(showButtons);
        btnBack?.SetActive(showButtons);
        layoutForButtons?.Invoke(showButtons);
        if (titleText != null) titleText.Value = LocaManager.GetString("PRIVACY_TITLE");
        if (legalText1 != null) legalText1.Value = LocaManager.GetString("PRIVACY_BRENNIK_1");
        if (legalText2 != null) legalText2.Value = LocaManager.GetString("PRIVACY_BRENNIK_2");
        if (legalText3 != null) legalText3.Value = LocaManager.GetString("PRIVACY_BRENNIK_3");
        panel?.SetActive(true);
        ScrollToTop();
        Overlay.Show(false);
    }

    public override void OnClick(string _id)
    {
        string locale = LocaManager.GetLocale();
        var settings = Runtime!.Settings;
        switch (_id)
        {
            case "Accept":
                Game.PlayButtonSound();
                settings.SetInt(Game.GetLegalKey() + locale, 1);
                settings.Save();
                Game.SetNextScreen(settings.GetInt(IntroTutorial.SeenKeyPrefix + locale) == 1 ? ScreenID.tutorialSelection : ScreenID.introTutorial, true);
                Game.SendAppStarted(locale);
                break;
            case "back":
                settings.SetInt(Game.GetLegalKey() + locale, 0);
                settings.Save();
                Game.SetNextScreen(ScreenID.languageSelection, true);
                break;
            case "quit":
                quit();
                break;
        }
        ScrollToTop();
    }

    void ScrollToTop()
    {
        if (scrollRect != null)
        {
            scrollRect.StopMovement();
            scrollRect.VerticalNormalizedPosition = 1;
        }
        scrollBar?.SetValueWithoutNotify(1);
    }
}
