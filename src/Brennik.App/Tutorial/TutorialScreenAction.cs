using Brennik.App.Content;
using Brennik.App.App;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.App.Tutorials;

/// <summary>
/// The game's feature menu as the player needs it now: the rules tutorial's entry and the credits, with
/// no chapter limits. The full detail screen (download, update, delete, tools, videos, FAQ) replaces
/// this; the player reads only the chapter limits and <see cref="CheckChapterLimits"/> from it.
/// </summary>
public sealed class TutorialScreenAction : IClickReciever
{
    /// <summary>One-based chapter numbers of the part of the tutorial the chosen entry covers; -1 = no limit.</summary>
    public int StartChapter = -1;
    public int EndChapter = -1;

    public SceneObject? btnTutorial;
    public SceneObject? btnCredits;
    public SceneObject? btnUpdate;
    public SceneObject? btnDelete;
    public SceneObject? btnDownload;

    public static TutorialScreenAction? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The step moved into the chapter limit: unchanged inside it, the first or last allowed step outside.</summary>
    public static int CheckChapterLimits(int _step)
    {
        var a = instance;
        var t = Tutorial.instance;
        if (a == null || t == null || (a.StartChapter < 0 && a.EndChapter < 0)) return _step;
        int chapter = t.GetTutorialChapter(_step);
        if (a.StartChapter >= 0 && chapter < a.StartChapter - 1) return t.GetFirstIndexFromCHapterLimit();
        if (a.EndChapter >= 0 && chapter > a.EndChapter - 1) return t.GetLastIndexFromChapterLimit();
        return _step;
    }

    /// <summary>The menu's buttons once the game's record is loaded: the tutorial entry and the credits.</summary>
    public void AfterFillButtons()
    {
        // Until the game's record is loaded there is nothing to start.
        var t = Tutorial.instance;
        bool loaded = t?.curTutorial != null;
        btnTutorial?.SetActive(loaded && (t!.hasTutorial || t.hasCredits));
        btnCredits?.SetActive(loaded && t!.hasCredits && t.hasTutorial);
    }

    public override void OnClick(string _id)
    {
        var t = Tutorial.instance;
        if (t == null) return;
        switch (_id)
        {
            case "tutorial":
                Log.Info("TutorialScreenAction: tutorial");
                t.StartTutorialEntry(FeatureType.tutorial);
                break;
            case "credits":
                Game.PlayButtonSound();
                Tutorial.SetState(TutorialState.credits, true, TutorialState.undef);
                break;
            default:
                // The back key and everything else are the player's.
                t.OnClick(_id);
                break;
        }
    }

    internal static void ResetStatics() => instance = null;
}
