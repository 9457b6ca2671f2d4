using Brennik.App.Content;
using System.Globalization;
using System.Text;
using Brennik.App.App;
using Brennik.Engine.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.App.Tutorials;

/// <summary>
/// The chapter list (a title entry per chapter with its visible steps below it), the chapter limits,
/// the watched marks kept per package and the last step played, kept per package, tutorial kind and
/// player count.
/// </summary>
public sealed partial class Tutorial
{
    /// <summary>The settings key of the saved step: package, tutorial kind and player count.</summary>
    public static string SavedStepKey(string package, int tutorialType, int players) =>
        package + "_" + tutorialType.ToString(CultureInfo.InvariantCulture) + "_" + players.ToString(CultureInfo.InvariantCulture) + "_tutorial_step";

    string WatchedKey => TutorialInfo.prefixKeyWatchedTutorialSteps + (Game.selectedPackage ?? "");

    /// <summary>Destroys every entry of the chapter list.</summary>
    public void ClearChapterList()
    {
        foreach (var b in chapterButtons)
            if (b != null && !b.IsDestroyed) b.Object.Destroy();
        chapterButtons = new List<TutorialChapterButton>();
        expandedButton = null;
    }

    /// <summary>Builds the list for the current variation; false (after a log line) when a step names a chapter that does not exist.</summary>
    bool BuildChapterList(int players)
    {
        ClearChapterList();
        var steps = curTutorialVar?.steps ?? Array.Empty<TutorialStep>();
        var names = curTutorial?.chapter ?? Array.Empty<string>();
        TutorialChapterButton? title = null;
        int visible = 0;
        for (int i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            if (title == null || title.chapterIndex != step.chapter)
            {
                if (step.chapter < 0 || step.chapter >= names.Length)
                {
                    Log.Error("SetNumPlayer(" + players.ToString(CultureInfo.InvariantCulture) + "): step " + i.ToString(CultureInfo.InvariantCulture) + "/ " + step.titleID + " chapter not found!");
                    return false;
                }
                title = NewEntry(chapterPrefabTitle, names[step.chapter], TutorialLocaManager.GetString(names[step.chapter]));
                if (title == null) return false;
                title.SetData(step.chapter, null);
                title.Object.SetActive(true);
                chapterButtons.Add(title);
            }
            if (step.hide) continue;
            var entry = NewEntry(chapterPrefabButton, i.ToString(CultureInfo.InvariantCulture), TutorialLocaManager.GetString(step.titleID));
            if (entry == null) return false;
            entry.realIndex = visible++;
            entry.SetData(step.chapter, step);
            entry.Object.SetActive(false);
            title.AddMenuChilds(entry);
            chapterButtons.Add(entry);
        }
        if (chapterScrollRect != null) chapterScrollRect.VerticalNormalizedPosition = 1;
        if (btnCredits != null)
        {
            btnCredits.SetAsLastSibling();
            btnCredits.SetActive(TutorialLocaManager.Exists("CREDITS"));
        }
        return true;
    }

    TutorialChapterButton? NewEntry(SceneObject? template, string name, string label)
    {
        if (template == null || chapterButtonGroup == null)
        {
            Log.Error("Tutorial: the chapter list has no entry template or no group");
            return null;
        }
        var copy = template.Instantiate(chapterButtonGroup);
        copy.Name = name;
        var text = LabelOf(copy);
        if (text != null) text.Value = label;
        var entry = copy.GetComponent<TutorialChapterButton>();
        if (entry == null)
        {
            Log.Error("Tutorial: chapter list entry without TutorialChapterButton: " + name);
            copy.Destroy();
        }
        return entry;
    }

    /// <summary>An entry's label: the text of its child "Text", else its first text.</summary>
    static Brennik.Engine.Ui.Text? LabelOf(SceneObject entry) =>
        entry.FindChild("Text")?.GetComponent<Brennik.Engine.Ui.Text>() ?? entry.GetComponentInChildren<Brennik.Engine.Ui.Text>(includeInactive: true);

    /// <summary>Re-labels the list's entries, for a new language.</summary>
    void RelabelChapterList()
    {
        var names = curTutorial?.chapter ?? Array.Empty<string>();
        foreach (var b in chapterButtons)
        {
            if (b == null || b.IsDestroyed) continue;
            var text = LabelOf(b.Object);
            if (text == null) continue;
            if (b.step != null) text.Value = TutorialLocaManager.GetString(b.step.titleID);
            else if (b.chapterIndex >= 0 && b.chapterIndex < names.Length) text.Value = TutorialLocaManager.GetString(names[b.chapterIndex]);
        }
    }

    // ------------------------------------------------------------ list presses

    /// <summary>The list's play button: the first step, or the first step of the chapter opened in the list.</summary>
    public void OnPlay()
    {
        int start = 0;
        // Only a title that is still open counts: opening the list again closes the titles opened before.
        if (expandedButton is { expanded: true })
        {
            int at = chapterButtons.IndexOf(expandedButton);
            if (at >= 0 && at + 1 < chapterButtons.Count && chapterButtons[at + 1].step != null)
                start = StepNumber(chapterButtons[at + 1]) ?? 0;
        }
        curTutorialStep = start;
        SetState(TutorialState.playing, true, TutorialState.stopped);
        Game.PlayButtonSound();
    }

    /// <summary>An entry of the list: a title opens or closes, a step plays.</summary>
    public void OnClickTutorial(TutorialChapterButton _obj)
    {
        if (_obj.IsMenuTitle())
        {
            // An open title closes, whoever opened it (the list opens the current chapter by itself).
            if (_obj.expanded)
            {
                _obj.ToggleExpand();
                if (expandedButton == _obj) expandedButton = null;
            }
            else
            {
                expandedButton = _obj;
                _obj.ToggleExpand();
            }
        }
        else if (_obj.step != null)
        {
            if (StepNumber(_obj) is not { } number) return;
            if (GetMyDataType() == DataType.animation) ChapterView?.Hide();
            curTutorialStep = number;
            Log.Info("curTutorialStep: " + number.ToString(CultureInfo.InvariantCulture));
            state = TutorialState.stopped;
            SetState(TutorialState.playing, true, TutorialState.undef);
        }
        Game.PlayButtonSound();
    }

    /// <summary>The step an entry names; null (after a log line) for a name that is not a step of the variation.</summary>
    int? StepNumber(TutorialChapterButton entry)
    {
        string name = entry.Object.Name;
        if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 0 && n < StepCount) return n;
        Log.Error("Tutorial.OnClickTutorial: entry '" + name + "' names no step");
        return null;
    }

    /// <summary>A tap on the scene: while it plays the controls show; while they show, they go again.</summary>
    [Bindable]
    public void OnTap()
    {
        if (state == TutorialState.playing) SetState(TutorialState.touched, true, TutorialState.undef);
        else if (state == TutorialState.touched) Controls?.OnClickEmptySpace();
    }

    // ------------------------------------------------------------ watched marks

    /// <summary>Saves the watched marks of the variation (true) or reads them; the list's check marks follow.</summary>
    public void UpdateWatched(bool _save)
    {
        var settings = Runtime?.Settings;
        var steps = curTutorialVar?.steps;
        if (settings != null && steps != null)
        {
            if (_save)
            {
                var sb = new StringBuilder();
                foreach (var s in steps)
                    if (s.watched) sb.Append(s.titleID).Append('|');
                settings.SetString(WatchedKey, sb.ToString());
            }
            else if (settings.HasKey(WatchedKey))
            {
                var watched = new HashSet<string>(settings.GetString(WatchedKey).Split('|'), StringComparer.Ordinal);
                foreach (var s in steps) s.watched = watched.Contains(s.titleID);
            }
        }
        foreach (var b in chapterButtons)
            if (b != null && !b.IsDestroyed) b.UpdateWatched();
    }

    // ------------------------------------------------------------ saved step

    public int GetSavedTutorialStep() =>
        Runtime?.Settings.GetInt(SavedStepKey(Game.selectedPackage ?? "", tutorialType, numPlayers)) ?? 0;

    /// <summary>Stores the current step (the argument is not read) and writes the settings at once.</summary>
    public void SetSavedTutorialStep(int _chapter)
    {
        var settings = Runtime?.Settings;
        if (settings == null) return;
        settings.SetInt(SavedStepKey(Game.selectedPackage ?? "", tutorialType, numPlayers), curTutorialStep);
        settings.Save();
    }

    // ------------------------------------------------------------ chapter limits

    public bool IsFirstChapterFromChapterLimit() => curTutorialStep == firstSubchapterIndex;
    public bool IsLastChapterFromChapterLimit() => curTutorialStep == finalSubchapterIndex;
    public int GetFirstIndexFromCHapterLimit() => firstSubchapterIndex;
    public int GetLastIndexFromChapterLimit() => finalSubchapterIndex;

    /// <summary>The first step the chapter limit allows.</summary>
    public int FindFirstIndexFromChapterLimit()
    {
        var action = TutorialScreenAction.instance;
        int startChapter = action?.StartChapter ?? -1, endChapter = action?.EndChapter ?? -1;
        var steps = curTutorialVar?.steps ?? Array.Empty<TutorialStep>();
        int found = 0;
        if (endChapter != -1)
        {
            found = 1000;
            for (int i = 0; i < steps.Length; i++)
                if (steps[i].chapter >= startChapter - 1) { found = i; break; }
        }
        Log.Info("NEW First CHAPTER curStep: " + curTutorialStep.ToString(CultureInfo.InvariantCulture) + " CurChapter: " + GetTutorialChapter(curTutorialStep).ToString(CultureInfo.InvariantCulture) +
                 " First Found Index: " + found.ToString(CultureInfo.InvariantCulture) + " StartChapter: " + startChapter.ToString(CultureInfo.InvariantCulture));
        if (found >= steps.Length)
        {
            // The limit starts after the last chapter: no step qualifies, so the variation's first stands in.
            Log.Warning("Tutorial: chapter limit " + startChapter.ToString(CultureInfo.InvariantCulture) + " lies after the last chapter");
            found = 0;
        }
        firstSubchapterIndex = found;
        return found;
    }

    /// <summary>The last step the chapter limit allows.</summary>
    public int FindLastIndexFromChapterLimit()
    {
        var action = TutorialScreenAction.instance;
        int endChapter = action?.EndChapter ?? -1;
        var steps = curTutorialVar?.steps ?? Array.Empty<TutorialStep>();
        int found;
        if (endChapter == -1) found = steps.Length - 1;
        else
        {
            found = 0;
            for (int i = steps.Length - 1; i > 0; i--)
                if (steps[i].chapter < endChapter) { found = i; break; }
        }
        Log.Info("NEW LAST CHAPTER curStep: " + curTutorialStep.ToString(CultureInfo.InvariantCulture) + " CurChapter: " + GetTutorialChapter(curTutorialStep).ToString(CultureInfo.InvariantCulture) +
                 " Found Last Index: " + found.ToString(CultureInfo.InvariantCulture) + " End Chapter: " + endChapter.ToString(CultureInfo.InvariantCulture));
        finalSubchapterIndex = Math.Max(found, 0);
        return finalSubchapterIndex;
    }
}
