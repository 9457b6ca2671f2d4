/*
 * Shows the credits title and text that belong to the edition in UISystem.appMode. Both are looked
 * up again at the start, on each showing and on each language switch, through a subscription that
 * Start makes and OnDestroy ends. The logo is chosen in Show, which then starts the overlay's
 * fade-out.
 */
using Brennik.App.Loca;
using Brennik.Engine.Logging;
using Brennik.Engine.Ui;

namespace Brennik.App.App;

/// <summary>The credits: the edition's title and text, and the logo of the current language.</summary>
public sealed class Credits : IScreen
{
    public Text? title;
    public Text? credits;
    public LocaLogo[] locaLogos = Array.Empty<LocaLogo>();

    bool listening;

    protected override void Start()
    {
        ShowTexts();
        // The flag keeps ShowTexts from being registered a second time if Start runs again before
        // OnDestroy.
        if (!listening)
        {
            LocaManager.onLanguageSwitch.Add(ShowTexts);
            listening = true;
        }
    }

    protected override void OnDestroy()
    {
        LocaManager.onLanguageSwitch.Remove(ShowTexts);
        listening = false;
    }

    /// <summary>The title and text keys of an edition.</summary>
    public static (string Title, string Text) Keys(AppMode mode) => mode switch
    {
        AppMode.kelvar => ("CREDITS_TITLE_KELVAR", "CREDITS_KELVAR"),
        AppMode.standard => ("CREDITS_TITLE_STANDARD", "CREDITS_STANDARD"),
        _ => ("CREDITS_TITLE_BRENNIK", "CREDITS_BRENNIK"),
    };

    void ShowTexts()
    {
        var (titleKey, textKey) = Keys(UISystem.appMode);
        if (title != null) title.Value = LocaManager.GetString(titleKey);
        if (credits != null) credits.Value = LocaManager.GetString(textKey);
    }

    public override void Show()
    {
        base.Show();
        ShowTexts();
        LocaLogo.ShowOnly(locaLogos, LocaManager.GetLocale());
        // Comes last, so texts and logo are in place before the black starts to clear.
        Overlay.Show(false);
    }

    public override void OnClick(string _id)
    {
        if (_id != "back") return;
        Game.PlayButtonSound();
        Game.SetNextScreen(ScreenID.tutorialSelection, true);
        Log.Info("Credits.back");
    }
}
