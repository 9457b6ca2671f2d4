using System.Collections;
using System.Globalization;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Loca;
using Brennik.Engine.Logging;
using Brennik.Engine.Platform;
using Brennik.Engine.Routines;
using Brennik.Engine.Video;
using EngineAnimation = Brennik.Engine.Animation.Animation;

namespace Brennik.App.Tutorials;

/// <summary>
/// Playback: choosing the variation for a player count, starting a step of each kind, the per-frame
/// check for a step's end, the end of a step (watched marks, autoplay), pausing, and videos.
/// </summary>
public sealed partial class Tutorial
{
    /// <summary>Seconds between the end of a step and the next one when autoplay is on.</summary>
    public const float AutoplayDelay = 2f;

    // Counts the steps started; an autoplay wait moves on only if no step started since it began.
    int stepsStarted;

    // The page text of a text step, written when its page is shown (the old text stays until the fade hides it).
    string? pendingPageText;

    // A sound step whose clip plays and has not ended yet.
    bool soundStepRunning;

    /// <summary>Chooses the variation for <paramref name="_num"/> players, builds the chapter list and plays from the saved step.</summary>
    public void SetNumPlayer(int _num) => ChooseVariationAndPlay(_num, report: true);

    /// <summary>The work of <see cref="SetNumPlayer"/>; a reload for a new language does not report the choice again.</summary>
    void ChooseVariationAndPlay(int _num, bool report)
    {
        Log.Info("Tutorial (" + id + "): SetNumPlayer " + _num.ToString(CultureInfo.InvariantCulture));
        curTutorialVar = null;
        curTutorialStep = 0;
        numPlayers = _num;
        curTutorialStep = GetSavedTutorialStep();
        var variation = ChooseVariation(curTutorial, _num);
        if (variation == null)
        {
            Log.Error("No suitable tutorial variation found for " + numPlayers.ToString(CultureInfo.InvariantCulture) + " players!");
            return;
        }
        curTutorialVar = variation;
        int count = StepCount;
        // A saved step beyond the variation (the content got shorter) starts it from the beginning.
        if (curTutorialStep < 0 || curTutorialStep >= count) curTutorialStep = 0;
        if (!BuildChapterList(_num)) return;
        if (count > 0)
        {
            UpdateWatched(false);
            btnPlay?.SetActive(true);
        }
        else
        {
            curTutorialStep = -1;
            btnPlay?.SetActive(false);
        }
        FillFeatureButtons();
        UpdateScreenData();
        FindFirstIndexFromChapterLimit();
        FindLastIndexFromChapterLimit();
        if (count > 0) SetState(TutorialState.playing, true, TutorialState.undef);
        else Log.Warning("Tutorial.SetNumPlayer: the variation has no steps; nothing plays");
        if (report) AppPlatform.SendEvent("player_count", new Dictionary<string, string>
        {
            [Game.selectedPackage ?? ""] = _num.ToString(CultureInfo.InvariantCulture),
            ["language"] = LocaManager.GetLocale(),
        });
    }

    /// <summary>The only variation whatever the count, else the first made for that count; null when none is.</summary>
    public static TutorialVariation? ChooseVariation(TutorialInfo? info, int players)
    {
        var variations = info?.variations;
        if (variations == null || variations.Length == 0) return null;
        if (variations.Length == 1) return variations[0];
        foreach (var v in variations)
            if (v != null && v.Serves(players)) return v;
        return null;
    }

    /// <summary>Starts step <paramref name="_chapter"/> (a step index): its object, sound, page or video.</summary>
    public void PlayTutorial(int _chapter)
    {
        Log.Info("Tutorial (" + id + "): PlayTutorial " + _chapter.ToString(CultureInfo.InvariantCulture));
        chapterView?.SetActive(true);
        ChapterView?.Hide();
        int index = TutorialScreenAction.CheckChapterLimits(_chapter);
        var step = StepAt(index);
        if (step == null)
        {
            Log.Error("PlayTutorial: no step " + index.ToString(CultureInfo.InvariantCulture) + " of " + StepCount.ToString(CultureInfo.InvariantCulture));
            aniStarted = false;
            return;
        }
        curTutorialStep = index;
        stepsStarted++;
        StopStepMedia();
        // The previous step's media are gone; a transition to the new step's page must not pause the new ones.
        aniStarted = false;
        Application.ReleaseUnusedAssets();
        SetSavedTutorialStep(curTutorialStep);
        switch (step.type)
        {
            case DataType.animation:
                if (!StartAnimationStep(step)) return;
                break;
            case DataType.text:
                pendingPageText = TutorialLocaManager.GetString(step.locaID);
                SetState(TutorialState.text, true, TutorialState.undef);
                break;
            case DataType.sound:
                actChapterSound = TutorialLoader.GetSound(step.soundID);
                if (actChapterSound == null && step.soundID.Length > 0) Log.Error("PlayTutorial: Sound not found: " + step.soundID);
                if (actChapterSound != null && audioSource != null)
                {
                    audioSource.Clip = actChapterSound;
                    audioSource.Play();
                }
                soundStepRunning = true;
                SetState(TutorialState.sound, true, TutorialState.undef);
                break;
            case DataType.video:
                subtitle?.Show(false);
                StartVideoStep(step);
                break;
        }
        UpdateScreenData();
    }

    bool StartAnimationStep(TutorialStep step)
    {
        CamControl.SetCam(curTutorial?.GetTutorialCamObject());
        actChapterObject = TutorialLoader.InstantiatePrefab(step.prefabName);
        actChapterSound = TutorialLoader.GetSound(step.soundID);
        actAnimation = actChapterObject?.GetComponent<EngineAnimation>() ?? actChapterObject?.GetComponentInChildren<EngineAnimation>(includeInactive: true);
        if (actChapterObject == null || actAnimation?.DefaultState == null)
        {
            Log.Error("PlayTutorial: Animation not found: " + step.prefabName);
            return false;
        }
        TutorialNewFeatures.AddChapterProgress(actChapterObject);
        var parent = sceneParent ?? Runtime?.SceneRoot;
        actAnimation.PlayAutomatically = false;
        if (parent != null) actChapterObject.SetParent(parent);
        var clip = actAnimation.DefaultState;
        if (step.startTime > 0) clip.Time = step.startTime;
        actAnimation.Play();
        var next = StepAt(curTutorialStep + 1);
        if (next != null && next.startTime > 0 && next.prefabName == step.prefabName)
        {
            actAniStop = next.startTime;
            Log.Info("PlayTutorial: animation will stop at second " + actAniStop.ToString(CultureInfo.InvariantCulture));
        }
        else actAniStop = -1;
        if (actChapterSound != null)
        {
            if (audioSource == null)
            {
                Log.Error("PlayTutorial: no audiosource found!");
                return false;
            }
            audioSource.Clip = actChapterSound;
            audioSource.Play();
        }
        else if (step.soundID.Length > 0) Log.Error("PlayTutorial: Sound not found: " + step.soundID);
        subtitleAvailable = TutorialLocaManager.Exists("TUT_" + step.soundID);
        if (subtitleAvailable) subtitle?.SetText(TutorialLocaManager.GetString("TUT_" + step.soundID));
        else subtitle?.Show(false);
        aniStarted = true;
        return true;
    }

    /// <summary>Removes what the previous step left: its object, its sound, its video.</summary>
    void StopStepMedia()
    {
        if (actChapterObject != null && !actChapterObject.IsDestroyed) actChapterObject.Destroy();
        actChapterObject = null;
        actAnimation = null;
        if (audioSource != null)
        {
            audioSource.Stop();
            audioSource.Clip = null;
        }
        soundStepRunning = false;
        subtitleAvailable = false;
        holdingMedia = false;
        var video = actVideo;
        actVideo = null;
        if (video != null && !video.IsDestroyed) video.Stop();
    }

    // ------------------------------------------------------------ per frame

    protected override void Update()
    {
        FeatureFrame();
        if (state == TutorialState.sound)
        {
            CheckSoundStepEnd();
            return;
        }
        if ((state != TutorialState.playing && state != TutorialState.touched) || !aniStarted || actChapterObject == null || holdingMedia) return;
        var anim = actAnimation;
        bool animPlaying = anim != null && anim.IsPlaying;
        bool soundPlaying = audioSource != null && audioSource.IsPlaying;
        if (!animPlaying && !soundPlaying)
        {
            SetState(TutorialState.stopped, true, TutorialState.undef);
            chapterProgressBar?.SetActive(false);
            return;
        }
        if (animPlaying && actAniStop > 0)
        {
            var states = anim!.States;
            for (int i = 0; i < states.Count; i++)
            {
                if (states[i].Time < actAniStop) continue;
                anim.Stop();
                break;
            }
            if (!soundPlaying)
            {
                audioSource?.Stop();
                SetState(TutorialState.stopped, true, TutorialState.undef);
                return;
            }
        }
        UpdateChapterProgressBar();
    }

    /// <summary>The narration's progress as the fill of the step bar; an empty bar without a clip.</summary>
    public void UpdateChapterProgressBar()
    {
        chapterProgressBar?.SetActive(true);
        if (chapterProgressForeGround == null) return;
        double length = audioSource?.Clip?.Length ?? 0;
        if (length <= 0) chapterProgressForeGround.FillAmount = 0f;
        // A narration that has ended (its scene goes on) reads as done, not as back at its start.
        else if (!audioSource!.IsPlaying && !audioSource.IsPaused) chapterProgressForeGround.FillAmount = 1f;
        else chapterProgressForeGround.FillAmount = (float)(audioSource.Time / length);
    }

    void CheckSoundStepEnd()
    {
        if (!soundStepRunning) return;
        if (audioSource != null && (audioSource.IsPlaying || audioSource.IsPaused)) return;
        soundStepRunning = false;
        OnStepEnded();
    }

    // ------------------------------------------------------------ end of a step

    /// <summary>A step has ended: it counts as watched once its hidden continuation was watched; autoplay may move on.</summary>
    void OnStepEnded()
    {
        var steps = curTutorialVar?.steps;
        var step = CurrentStep;
        if (steps == null || step == null) return;
        if (!step.watched)
        {
            bool followersWatched = true;
            for (int j = curTutorialStep + 1; j < steps.Length && steps[j].hide; j++)
                if (!steps[j].watched) { followersWatched = false; break; }
            step.watched = followersWatched;
        }
        UpdateWatched(true);
        bool autoPlay = VideoControls.AutoPlayInForce;
        Log.Info("Checking for Autoplay: " + autoPlay);
        if (curTutorialStep != finalSubchapterIndex && Object.ActiveInHierarchy) StartRoutine(Autoplay(stepsStarted));
    }

    IEnumerator Autoplay(int stepRun)
    {
        yield return new WaitForSeconds(AutoplayDelay);
        // A step started meanwhile (by the user or an earlier wait) is not skipped by this one.
        bool ended = state == TutorialState.stopped || (state == TutorialState.sound && !soundStepRunning);
        if (stepRun != stepsStarted || !ended || !VideoControls.AutoPlayInForce) yield break;
        if (curTutorialStep + 1 >= StepCount) yield break;
        Controls?.OnClick("next");
    }

    // ------------------------------------------------------------ text and sound pages

    void ShowPendingPage()
    {
        if (pendingPageText != null && textTextChapter != null) textTextChapter.Value = pendingPageText;
        pendingPageText = null;
        // A page counts as watched once it is read.
        if (CurrentStep is { type: DataType.text, watched: false } step)
        {
            step.watched = true;
            UpdateWatched(true);
        }
    }

    /// <summary>The buttons of a text or sound page: back to the menu, the next or previous step, the sound again.</summary>
    void OnClickPage(string _id)
    {
        switch (_id)
        {
            case "back":
                StopStepMedia();
                SetState(TutorialState.featureSelection, true, TutorialState.undef);
                break;
            case "next": MoveStep(+1); break;
            case "prev": MoveStep(-1); break;
            case "restart":
            case "play":
                if (GetMyDataType() == DataType.sound) ReplaySound();
                break;
        }
    }

    /// <summary>The sound page's again button: the clip starts afresh on the page already shown, without a fade.</summary>
    void ReplaySound()
    {
        // A wait begun when the clip ended before must not move on while it plays again.
        stepsStarted++;
        if (audioSource != null && actChapterSound != null)
        {
            audioSource.Stop();
            audioSource.Clip = actChapterSound;
            audioSource.Play();
        }
        soundStepRunning = true;
    }

    /// <summary>Moves to the step before or after the current one, within the chapter limit; at the ends nothing happens.</summary>
    public void MoveStep(int delta)
    {
        int target = curTutorialStep + delta;
        if (target < 0 || target >= StepCount) return;
        if (delta > 0 && curTutorialStep >= finalSubchapterIndex) return;
        if (delta < 0 && curTutorialStep <= firstSubchapterIndex) return;
        curTutorialStep = target;
        aniStarted = false;
        SetState(TutorialState.playing, true, TutorialState.undef);
    }

    // ------------------------------------------------------------ pause

    /// <summary>Pauses (true) or continues the step's sound, animation and video.</summary>
    public void PauseVideo(bool _pause)
    {
        if (audioSource != null)
        {
            // Only a paused sound continues: one that has already ended (a narration shorter than its
            // scene) stays ended instead of starting afresh, and a step without a sound has none to play.
            if (!_pause) { if (audioSource.IsPaused) audioSource.UnPause(); }
            else if (audioSource.IsPlaying) audioSource.Pause();
        }
        if (actVideo != null && !actVideo.IsDestroyed)
        {
            if (_pause) actVideo.Pause();
            else actVideo.Resume();
        }
        var anim = actAnimation;
        if (actChapterObject == null || anim == null) return;
        var states = anim.States;
        for (int i = 0; i < states.Count; i++) states[i].Speed = _pause ? 0f : 1f;
    }

    // ------------------------------------------------------------ videos

    void StartVideoStep(TutorialStep step)
    {
        string path = Paths.GetSavePath((Game.selectedPackage ?? "") + "/" + TutorialLocaManager.GetString(step.movieID));
        step.watched = true;
        UpdateWatched(true);
        actVideo = StartVideo(path);
        if (actVideo == null)
        {
            // Nothing to show: the step ends as if the video had played, so the tutorial goes on.
            SetState(TutorialState.stopped, true, TutorialState.undef);
            return;
        }
        aniStarted = true;
        int run = stepsStarted;
        actVideo.Finished += _ => OnStepVideoFinished(run);
    }

    /// <summary>Plays a video file of the package full screen; null (after a log line) when the file is missing.</summary>
    VideoPlayer? StartVideo(string path)
    {
        if (path.Length == 0 || !File.Exists(path))
        {
            Log.Error("Tutorial: TryVideo - not found " + path);
            return null;
        }
        Log.Info("Tutorial: TryVideo - play " + path);
        var rt = Runtime;
        return rt == null ? null : VideoPlayer.PlayFullScreen(rt, "file://" + path);
    }

    void OnStepVideoFinished(int run)
    {
        // Only the video of the step still current ends it; a video stopped by a step change does not.
        if (run != stepsStarted) return;
        actVideo = null;
        if (state is TutorialState.playing or TutorialState.touched or TutorialState.paused)
            SetState(TutorialState.stopped, true, TutorialState.undef);
    }

    /// <summary>Plays step <paramref name="_step"/> when it is a video step; answers whether it was one.</summary>
    public bool TryVideo(int _step)
    {
        var step = StepAt(_step);
        if (step is not { type: DataType.video }) return false;
        curTutorialStep = _step;
        SetState(TutorialState.playing, true, TutorialState.stopped);
        return true;
    }

    /// <summary>Plays one of the package's video files (the feature menu's video entries); marks nothing.</summary>
    public void PlayVideo(string videoFile) =>
        StartVideo(Paths.GetSavePath((Game.selectedPackage ?? "") + "/" + videoFile));

    // ------------------------------------------------------------ frame rate

    /// <summary>60 frames a second while a step plays, 30 otherwise; a tool sets its own.</summary>
    void UpdateFrameRate(TutorialState target)
    {
        if (target == TutorialState.special) return;
        var rate = target is TutorialState.playing or TutorialState.touched or TutorialState.sound ? FrameRate.high : FrameRate.mid;
        if (Runtime != null && Runtime.Clock.TargetFrameRate != (int)rate) Game.SetFrameRate(rate);
    }
}
