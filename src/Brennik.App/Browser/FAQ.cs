using Brennik.App.App;
using Brennik.App.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Browser;

/// <summary>
/// The FAQ screen of the selected game: its subjects (mode 1); a subject or a search shows the matching
/// questions with their answers (mode 2). Back goes from the questions to the subjects, and from the
/// subjects back to the screen the FAQ was opened from.
/// </summary>
public sealed class FAQ : IScreen
{
    public const string SubjectPrefix = "subject|";
    public const string ExitId = "exitFaq";
    public const string HomeId = "homeFaq";
    public const string ClearId = "clearFaq";

    public Text? textHeader;
    public SceneObject? groupScrollItems;
    public SceneObject? groupScrollQA;
    public SceneObject? scrollItems;
    public SceneObject? scrollQA;
    public SceneObject? noEntries;
    public Text? noEntriesText;
    public InputField? inputField;
    public float timerFade = 2;
    public int showMode;
    public bool faqActive;

    /// <summary>Where "back" from the subjects leads; the game's detail screen by default.</summary>
    public ScreenID returnScreen = ScreenID.tutorial;

    public static FAQ? instance;

    protected override void Awake()
    {
        instance = this;
        if (inputField != null) inputField.ValueChanged += _ => UpdateSearchFAQ();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Show()
    {
        base.Show();
        ShowMenu();
        Overlay.Show(false);
    }

    public void ShowMenu()
    {
        Log.Info("ShowMenu()");
        inputField?.SetValueWithoutNotify("");
        bool loaded = LoadXML();
        showMode = 1;
        faqActive = true;
        ShowLists();
        if (groupScrollItems != null) FAQ_UI.FillScrollItems(groupScrollItems, loaded ? FAQManager.GetSubList() : new List<string>());
        ShowNote(loaded && FAQManager.myFaqGroup.Length > 0 ? null : "FAQ_MISSING");
    }

    public void HideMenu()
    {
        showMode = 0;
        faqActive = false;
    }

    /// <summary>Reads the selected game's FAQ of the current language; false when it is missing or not readable.</summary>
    public bool LoadXML()
    {
        string id = Game.selectedPackage ?? "";
        string path = Paths.GetSavePath(id + "/faq_" + PackageList.CurrentLocale() + ".xml");
        Log.Info(path);
        string? text = ConfigFile.Read(path);
        if (text == null) Log.Warning("FAQ: no FAQ file for " + id);
        else if (FAQManager.LoadFromText(text)) return true;
        // The questions read before belong to another game: neither the list nor the search may show them.
        FAQManager.LoadFromText("<language/>");
        return false;
    }

    public void UpdateSearchFAQ()
    {
        string text = inputField?.Value ?? "";
        Log.Info("inputField: " + text);
        if (text.Length == 0)
        {
            showMode = 1;
            ShowLists();
            ShowNote(FAQManager.myFaqGroup.Length > 0 ? null : "FAQ_MISSING");
            return;
        }
        var entries = FAQManager.SearchWords(text);
        if (groupScrollQA != null) FAQ_UI.FillQASearch(groupScrollQA, entries);
        showMode = 2;
        ShowLists();
        ShowNote(entries.Count == 0 ? "FAQ_NONE" : null);
    }

    public void ClickButton(string subject)
    {
        if (showMode != 1) return;
        Log.Info("ClickButton() " + subject);
        if (groupScrollQA != null) FAQ_UI.FillQAItems(groupScrollQA, subject);
        showMode = 2;
        ShowLists();
        ShowNote(null);
    }

    public void ClickHome()
    {
        HideMenu();
        Game.SetNextScreen(ScreenID.tutorialSelection, true);
    }

    public void ClickExitFAQ()
    {
        if (showMode == 1)
        {
            HideMenu();
            Game.SetNextScreen(returnScreen, true);
            return;
        }
        inputField?.SetValueWithoutNotify("");
        showMode = 1;
        ShowLists();
        ShowNote(FAQManager.myFaqGroup.Length > 0 ? null : "FAQ_MISSING");
    }

    public void ClearSearch()
    {
        if (inputField != null) inputField.Value = "";
    }

    void ShowLists()
    {
        scrollItems?.SetActive(showMode == 1);
        scrollQA?.SetActive(showMode == 2);
    }

    void ShowNote(string? key)
    {
        noEntries?.SetActive(key != null);
        if (key != null && noEntriesText != null) noEntriesText.Value = Loca.LocaManager.GetString(key);
    }

    public override void OnClick(string _id)
    {
        if (_id.StartsWith(SubjectPrefix, StringComparison.Ordinal)) ClickButton(_id[SubjectPrefix.Length..]);
        else if (_id == ExitId || _id == "back") ClickExitFAQ();
        else if (_id == HomeId) ClickHome();
        else if (_id == ClearId) ClearSearch();
    }
}
