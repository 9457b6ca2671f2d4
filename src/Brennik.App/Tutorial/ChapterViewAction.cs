using Brennik.App.App;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tutorials;

/// <summary>
/// The chapter view: a panel with the chapter list that can be opened while a tutorial plays. Opening
/// it pauses the step and opens the list at the current step's chapter with the current entry marked;
/// closing it does not resume (the play control does).
/// </summary>
public sealed class ChapterViewAction : IClickReciever
{
    public enum ChapterMove { prev = 0, next = 1 }

    public int StartChapter = -1;
    public int EndChapter = -1;
    public bool limitChapters;
    public Tutorial? tutorial;
    public SceneObject? scrollRect;
    public SceneObject? bgImage;
    public SceneObject? btnClose;
    public SceneObject? chapters;
    public SceneObject? btnShow;
    public SceneObject? canvasGroup;
    public SceneObject? parentNumPlayers;
    public ImageView? btnPlayers;
    public ImageView?[] imgPlayers = Array.Empty<ImageView?>();
    public SceneObject? SceneNumberPlayers;

    /// <summary>The parts over the playing scene; not pressable while the panel is open.</summary>
    public WidgetGroup? stage;
    [Transient] public bool isShowing;
    public bool hideNumPlayers;
    [Transient] public ChapterMove curChapterMove = ChapterMove.next;

    Tutorial? Player => tutorial ?? Tutorial.instance;

    protected override void Awake()
    {
        Log.Info("ChapterViewAction START");
        canvasGroup?.SetActive(false);
        btnClose?.SetActive(true);
        isShowing = false;
        curChapterMove = ChapterMove.next;
    }

    protected override void Update()
    {
        if (!isShowing)
        {
            // The open button belongs to the playing scene, not to the pages over it.
            btnShow?.SetActive(Player?.state is TutorialState.playing or TutorialState.paused or TutorialState.stopped or TutorialState.touched);
            return;
        }
        canvasGroup?.SetActive(SceneNumberPlayers == null || !SceneNumberPlayers.ActiveInHierarchy);
        ShowOnlyAvailableChapters();
    }

    /// <summary>"show", "hide" and "players" from the panel's buttons.</summary>
    public override void OnClick(string _id)
    {
        switch (_id)
        {
            case "show": OnClickShow(); break;
            case "hide": OnClickHide(); break;
            case "play": Player?.OnPlay(); break;
            // Straight to the controls' handling: their id routing by step kind knows no "players" for a video step.
            case "players": Player?.Controls?.ClickEventTutorial("players"); break;
            case "credits": Tutorial.SetState(TutorialState.credits, true, TutorialState.undef); break;
        }
    }

    /// <summary>With chapter limits, hides the entries outside them.</summary>
    public void ShowOnlyAvailableChapters()
    {
        if (!limitChapters || chapters == null) return;
        foreach (var child in chapters.Children)
        {
            var b = child.GetComponent<TutorialChapterButton>();
            if (b == null) continue;
            if (b.chapterIndex < StartChapter - 1 || b.chapterIndex > EndChapter - 1) child.SetActive(false);
        }
    }

    public void Show()
    {
        if (stage != null) stage.Interactable = false;
        canvasGroup?.SetActive(true);
        btnClose?.SetActive(true);
        btnShow?.SetActive(false);
        SetNumPlayersButton();
        isShowing = true;
    }

    /// <summary>Closes the panel. (A video step plays and ends on its own; closing never leaves the player.)</summary>
    public void Hide()
    {
        Log.Info("ChapterView.Hide()");
        if (stage != null) stage.Interactable = true;
        canvasGroup?.SetActive(false);
        btnClose?.SetActive(false);
        btnShow?.SetActive(true);
        isShowing = false;
    }

    /// <summary>Opens the panel during playback and pauses the step.</summary>
    public void OnClickShow()
    {
        var t = Player;
        Show();
        if (t == null) return;
        t.PauseVideo(true);
        t.SetNewState(TutorialState.paused, TutorialState.undef);
        ShowOnlyActiveElement();
    }

    public void OnClickHide()
    {
        Log.Info("Chapter Hide");
        Hide();
    }

    public void SetNumPlayersButton()
    {
        var t = Player;
        int n = t?.numPlayers ?? -1;
        bool show = !hideNumPlayers && n >= 1;
        if (show && btnPlayers != null && n - 1 < imgPlayers.Length && imgPlayers[n - 1] is { } icon)
            btnPlayers.Sprite = icon.Sprite;
        else if (show && btnPlayers != null) btnPlayers.Sprite = Tutorial.PlayerIcon(n);
        parentNumPlayers?.SetActive(show);
    }

    /// <summary>Opens the list at the current step: its chapter open, the visible step it belongs to marked.</summary>
    public void ShowOnlyActiveElement()
    {
        var t = Player;
        if (t == null) return;
        var entries = t.chapterButtons;
        foreach (var b in entries)
        {
            if (b == null || b.IsDestroyed) continue;
            var titleState = b.Object.GetComponent<TutorialChapterState>();
            if (titleState == null) b.Object.SetActive(false);
            else titleState.CloseChapter();
        }
        int s = t.GetTutorialStep();
        int c = t.GetTutorialChapter(s);
        string title = t.GetStepInfo();
        Log.Info("step: " + s + " chapter: " + c + " info: " + title);
        // A hidden step continues the visible one before it: that one is the entry to mark. Never before step 0.
        while (title.EndsWith("_h", StringComparison.Ordinal) && s > 0)
        {
            s--;
            t.SetTutorialStep(s);
            title = t.GetStepInfo();
        }
        foreach (var b in entries)
        {
            if (b == null || b.IsDestroyed) continue;
            var titleState = b.Object.GetComponent<TutorialChapterState>();
            if (titleState == null)
            {
                bool active = b.chapterIndex == c;
                b.Object.SetActive(active);
                bool current = active && b.step != null && b.step.titleID == title;
                b.isCurrent?.SetActive(current);
                if (current) Log.Info("isCurrent: " + b.Object.Name);
            }
            else if (b.chapterIndex == c)
            {
                Log.Info("SetActiveChapter: " + b.Object.Name);
                titleState.OpenChapter();
            }
        }
    }
}
