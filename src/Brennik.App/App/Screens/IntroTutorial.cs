using Brennik.App.Loca;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.App;

/// <summary>
/// The five-page introduction, one picture and one text per page. Next and back only change the
/// requested page; the per-frame step brings text, picture, buttons and dots up to date, so a page is
/// drawn once however many clicks arrive in a frame. Leaving it marks it seen for the language.
/// </summary>
public sealed class IntroTutorial : IScreen
{
    public enum showMode { classic = 0, swipe = 1 }

    public const string SeenKeyPrefix = "introtutorial_";
    public const string ImagePrefix = "intro/intro_brennik/";

    public Text? HeaderText;
    public Text? IntroText;
    public ImageView? IntroImage;
    public SceneObject? btnNext;
    public SceneObject? btnBack;
    public PageDots? progressPoints;
    public int pageNr = 1;
    public int newPageNr = 1;
    public int maxSeiten = 5;
    public showMode myShowMode = showMode.classic;

    // Pictures are read once per language and page; paging back and forth reuses them.
    readonly Dictionary<string, Sprite?> pictures = new();

    public override void Show()
    {
        base.Show();
        myShowMode = showMode.classic;
        if (HeaderText != null) HeaderText.Value = LocaManager.GetString("TXT_INTRO_HEADER");
        pageNr = 1;
        newPageNr = 1;
        if (progressPoints != null) progressPoints.manual = true;
        ShowPage();
        progressPoints?.Object.SetActive(true);
        Overlay.Show(false);
    }

    protected override void Update()
    {
        if (newPageNr == pageNr) return;
        pageNr = newPageNr;
        ShowPage();
    }

    public void OnClickNext()
    {
        Game.PlayButtonSound();
        if (newPageNr >= maxSeiten) OnExit();
        else newPageNr++;
    }

    public void OnClickBack()
    {
        Game.PlayButtonSound();
        newPageNr = Math.Max(1, newPageNr - 1);
    }

    /// <summary>Marks the introduction seen in the current language and goes to the game list.</summary>
    public void OnExit()
    {
        var settings = Runtime!.Settings;
        settings.SetInt(SeenKeyPrefix + LocaManager.GetLocale(), 1);
        settings.Save();
        Game.SetNextScreen(ScreenID.tutorialSelection, true);
    }

    public override void OnClick(string _id)
    {
        switch (_id)
        {
            case "next": OnClickNext(); break;
            case "back": OnClickBack(); break;
            case "exit": OnExit(); break;
        }
    }

    /// <summary>The text key of a page: the edition's own first page, then the shared ones.</summary>
    public static string PageTextKey(int page) => page == 1 ? "TXT_INTRO1_BRENNIK" : "TXT_INTRO" + page;

    void ShowPage()
    {
        if (IntroText != null) IntroText.Value = LocaManager.GetString(PageTextKey(pageNr));
        if (IntroImage != null)
        {
            IntroImage.Sprite = Picture(LocaManager.GetLocale(), pageNr);
            IntroImage.PreserveAspect = true;
        }
        btnBack?.SetActive(pageNr > 1);
        btnNext?.SetActive(true);
        progressPoints?.SetPage(pageNr - 1, maxSeiten);
    }

    Sprite? Picture(string locale, int page)
    {
        string name = ImagePrefix + locale + "/" + page;
        if (pictures.TryGetValue(name, out var known)) return known;
        Sprite? sprite = null;
        string? path = AppResources.FindFile(name);
        if (path == null) Log.Warning("IntroTutorial: no picture " + name);
        else
        {
            sprite = Sprite.Load(path);
            if (sprite == null) Log.Warning("IntroTutorial: cannot read the picture " + name);
        }
        pictures[name] = sprite;
        return sprite;
    }
}
