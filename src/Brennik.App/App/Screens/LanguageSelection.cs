using System.Numerics;
using Brennik.App.Content;
using Brennik.App.Loca;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.App;

/// <summary>
/// The language list. A language button selects its language (the entry grows, the title shows the
/// language's own name); "play" confirms it and goes on to the legal notice unless that language's
/// notice was accepted before; "back" returns to the game list only once the notice is accepted.
/// </summary>
public sealed class LanguageSelection : IScreen
{
    public LegalSelection? legalSelection;
    public float scaleStd = 1.0f;
    public float scaleSelected = 1.2f;
    public LocaName[] locaNames = Array.Empty<LocaName>();
    public Text? titleText;
    public SceneObject? btnBack;
    public SceneObject? btnPlay;
    public ScrollView? scrollRect;

    // The editions' language lists; this edition offers German and English.
    public string[] supportedStandard = { "de", "en" };
    public string[] supportedBrennik = { "de", "en" };
    public string[] supportedKelvar = { "de" };

    public string selectedLoca = "";

    /// <summary>The title while no language is selected (a first start), in both languages.</summary>
    public string noSelectionTitle = "";

    /// <summary>The label of "play", in the selected language's own word: no language table is loaded before the first choice.</summary>
    public Text? playLabel;
    public Dictionary<string, string> playWords = new() { ["de"] = "Weiter", ["en"] = "Continue" };
    public Vector3 vScaleStd = Vector3.One;
    public Vector3 vScaleSelected = new(1.2f);

    protected override void Start()
    {
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1;
        foreach (var entry in locaNames) entry.Object.SetActive(false);
        foreach (var entry in locaNames)
            if (Array.IndexOf(supportedBrennik, entry.locaID) >= 0) entry.Object.SetActive(true);
    }

    public override void Show()
    {
        base.Show();
        vScaleStd = new Vector3(scaleStd);
        vScaleSelected = new Vector3(scaleSelected);
        SetLanguage(LocaManager.GetLocale());
        // "back" leads nowhere until the notice of the current language was accepted, so it is not offered.
        btnBack?.SetActive(Settings.GetInt(Game.GetLegalKey() + LocaManager.GetLocale()) == 1);
        Overlay.Show(false);
    }

    /// <summary>Selects <paramref name="_id"/>; an id no entry carries deselects every entry and hides "play".</summary>
    public void SetLanguage(string _id)
    {
        selectedLoca = _id;
        bool matched = false;
        if (titleText != null) titleText.Value = noSelectionTitle;
        foreach (var entry in locaNames)
        {
            var target = entry.button != null ? entry.button.Object : entry.Object;
            if (entry.locaID == _id)
            {
                target.LocalScale = vScaleSelected;
                if (titleText != null) titleText.Value = entry.locaName;
                matched = true;
            }
            else target.LocalScale = vScaleStd;
        }
        btnPlay?.SetActive(matched);
        if (playLabel != null && playWords.TryGetValue(_id, out var word)) playLabel.Value = word;
    }

    public override void OnClick(string _id)
    {
        switch (_id)
        {
            case "play":
                Game.PlayButtonSound();
                Downloader.CancelAll();
                Game.SetLoca(selectedLoca);
                string locale = LocaManager.GetLocale();
                Log.Info("Loca selected: " + locale);
                if (Settings.GetInt(Game.GetLegalKey() + locale) == 1)
                    Game.SetNextScreen(ScreenID.tutorialSelection, true);
                else
                {
                    if (legalSelection != null) legalSelection.showButtons = true;
                    Game.SetNextScreen(ScreenID.legalSelection, true);
                }
                break;
            case "back":
                if (Settings.GetInt(Game.GetLegalKey() + LocaManager.GetLocale()) == 1)
                    Game.SetNextScreen(ScreenID.tutorialSelection, true);
                break;
            default:
                SetLanguage(_id);
                break;
        }
    }

    Brennik.Engine.Storage.SettingsStore Settings => Runtime!.Settings;
}
