/*
 * Keeps a chapter title's two icons in line with the `expanded` flag of the entry on the same
 * object: ToggleExpand flips the flag and then calls CheckState, while OpenChapter and
 * CloseChapter write flag and icons together.
 */
using Brennik.Engine.Scene;

namespace Brennik.App.Tutorials;

/// <summary>The open and closed look of a chapter title entry (two icons).</summary>
public sealed class TutorialChapterState : Component
{
    [Transient] public TutorialChapterButton? tutorialChapterButton;
    public SceneObject? btnOpen;
    public SceneObject? btnClose;

    protected override void Awake() => tutorialChapterButton = Object.GetComponent<TutorialChapterButton>();

    /// <summary>
    /// Repeats the lookup while the field is null, so a call arriving before Awake still finds the
    /// entry.
    /// </summary>
    TutorialChapterButton? Entry => tutorialChapterButton ??= Object.GetComponent<TutorialChapterButton>();

    public void OnClickCheckState() => CheckState();

    public void CheckState()
    {
        // A missing entry fails the pattern and counts as closed.
        bool open = Entry is { expanded: true };
        btnOpen?.SetActive(open);
        btnClose?.SetActive(!open);
    }

    public void OpenChapter()
    {
        // Only the flag and icons change here; the child entries are shown or hidden by
        // ToggleExpand.
        if (Entry != null) Entry.expanded = true;
        btnOpen?.SetActive(true);
        btnClose?.SetActive(false);
    }

    public void CloseChapter()
    {
        if (Entry != null) Entry.expanded = false;
        btnOpen?.SetActive(false);
        btnClose?.SetActive(true);
    }
}
