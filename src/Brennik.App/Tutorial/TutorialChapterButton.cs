using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tutorials;

/// <summary>
/// An entry of the chapter list: a chapter title (with the step entries below it as children) or a step
/// entry. The check mark shows a watched step, or a title all of whose steps were watched.
/// </summary>
public sealed class TutorialChapterButton : Component, IButtonReceiver
{
    [Transient] public TutorialStep? step;
    public int chapterIndex;
    public int realIndex;
    public SceneObject? isCurrent;
    public SceneObject? check;
    [Transient] public List<TutorialChapterButton> menuChilds = new();
    [Transient] public bool expanded;

    public void SetData(int _chapterIndex, TutorialStep? _step)
    {
        chapterIndex = _chapterIndex;
        step = _step;
        expanded = false;
        isCurrent?.SetActive(false);
        if (_step != null) check?.SetActive(_step.watched);
    }

    public void AddMenuChilds(TutorialChapterButton _btn)
    {
        menuChilds.Add(_btn);
        if (_btn.step is { watched: false }) check?.SetActive(false);
    }

    public void UpdateWatched()
    {
        if (step != null)
        {
            check?.SetActive(step.watched);
            return;
        }
        bool all = menuChilds.Count > 0;
        foreach (var child in menuChilds)
            if (child.step is not { watched: true }) { all = false; break; }
        check?.SetActive(all);
    }

    /// <summary>The entry's press goes to the player, which opens the title or plays the step.</summary>
    public void OnClick(string id) => Tutorial.instance?.OnClickTutorial(this);

    public bool IsMenuTitle() => menuChilds.Count > 0;

    /// <summary>Opens or closes a title's entries; answers whether it is open now.</summary>
    public bool ToggleExpand()
    {
        expanded = !expanded;
        foreach (var child in menuChilds) child.Object.SetActive(expanded);
        Object.GetComponent<TutorialChapterState>()?.CheckState();
        return expanded;
    }
}
