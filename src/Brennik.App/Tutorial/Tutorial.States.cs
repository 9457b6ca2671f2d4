using Brennik.App.App;
using Brennik.Engine.Logging;

namespace Brennik.App.Tutorials;

/// <summary>The player's states, the one transition and the fades between sub-screens.</summary>
public sealed partial class Tutorial
{
    // Counts the fades started, so a transition can tell that the step it started has asked for its own.
    int fadesStarted;

    // The running fade goes through the black overlay (not the cross-fade).
    bool fadeUsesOverlay;

    // The step's media are held until the fade's midpoint.
    bool holdingMedia;

    static bool IsPlaybackState(TutorialState s) =>
        s is TutorialState.playing or TutorialState.paused or TutorialState.stopped or TutorialState.touched;

    /// <summary>
    /// The central transition to <paramref name="_state"/>. <paramref name="myState"/> other than
    /// <see cref="TutorialState.undef"/> first overwrites the current state. With <paramref name="fading"/>
    /// the state changes at the fade's midpoint; without, the caller sets it.
    /// </summary>
    public static void SetState(TutorialState _state, bool fading, TutorialState myState)
    {
        var t = instance;
        if (t == null)
        {
            Log.Error("Tutorial.SetState(" + _state + "): no tutorial");
            return;
        }
        t.Transition(_state, fading, myState);
    }

    void Transition(TutorialState _state, bool fading, TutorialState myState)
    {
        if (myState != TutorialState.undef) state = myState;
        Log.Info("SetState: " + _state + " " + state);
        if (!IsPlaybackState(_state)) subtitle?.Show(false);
        int fadesBefore = fadesStarted;
        switch (_state)
        {
            case TutorialState.playing:
                if (state == TutorialState.touched) break;
                if (state == TutorialState.paused)
                {
                    if (aniStarted)
                    {
                        Log.Info("Continue Video after Pause!");
                        PauseVideo(false);
                        state = TutorialState.playing;
                    }
                    else
                    {
                        aniStarted = true;
                        PlayTutorial(curTutorialStep);
                    }
                }
                else PlayTutorial(curTutorialStep);
                break;
            case TutorialState.paused:
            case TutorialState.touched:
                break;
            default:
                if (aniStarted)
                {
                    PauseVideo(true);
                    aniStarted = false;
                }
                else if (_state == TutorialState.chooseNumPlayers) ShowPlayerButtons();
                break;
        }
        // A text or sound step started just now has asked for the fade to its own page; fading to
        // "playing" as well would overwrite that target and leave the page hidden.
        if (fading && fadesStarted == fadesBefore)
        {
            StartFade(state, _state);
            // Behind the black overlay the new step would play unseen: its scene and narration wait for the midpoint.
            if (fadeUsesOverlay && !holdingMedia && ((_state == TutorialState.playing && aniStarted) || (_state == TutorialState.sound && soundStepRunning)))
            {
                PauseVideo(true);
                holdingMedia = true;
            }
        }
        if (_state == TutorialState.stopped) OnStepEnded();
        UpdateFrameRate(_state);
        Log.Info("SetTutorialState: " + _state + " step: " + curTutorialStep);
    }

    void ShowPlayerButtons()
    {
        foreach (var b in numPlayerButtons) b?.SetActive(false);
        var variations = curTutorial?.variations;
        if (variations == null) return;
        foreach (var v in variations)
        {
            if (v == null) continue;
            for (int k = 0; k < numPlayerButtons.Length && k < 6; k++)
                if (v.Serves(k + 1)) numPlayerButtons[k]?.SetActive(true);
        }
    }

    /// <summary>Sets the state, then runs the transition without a fade.</summary>
    public void SetNewState(TutorialState myState, TutorialState myInstanceState)
    {
        state = myState;
        SetState(myState, false, myInstanceState);
    }

    public static void SetNewInstanceState(TutorialState myState)
    {
        if (instance != null) instance.state = myState;
    }

    public static void SetInstanceAniStarted(bool _state)
    {
        if (instance != null) instance.aniStarted = _state;
    }

    // ------------------------------------------------------------ fades

    /// <summary>Fades from the sub-screen of <paramref name="_fadeStateStart"/> to that of <paramref name="_fadeStateTarget"/>.</summary>
    public void StartFade(TutorialState _fadeStateStart, TutorialState _fadeStateTarget)
    {
        fadesStarted++;
        fadeStateStart = _fadeStateStart;
        fadeStateTarget = _fadeStateTarget;
        TutorialScreen? start = null, target = null;
        foreach (var s in screens)
        {
            if (s == null) continue;
            if (s.state == _fadeStateTarget && s.state != _fadeStateStart) target = s;
            if (s.state == _fadeStateStart) start = s;
        }
        fadeUsesOverlay = start == null || target == null || start.fadeWithOverlay || target.fadeWithOverlay;
        if (fadeUsesOverlay) Overlay.Show(true, OnFadedOverlay);
        else TutorialFader.StartFade(start, target, OnFadedAlpha);
    }

    public static void OnFadedOverlay(bool _fadedOut) => OnFaded(_fadedOut, true);

    public static void OnFadedAlpha(bool _fadedOut) => OnFaded(_fadedOut, false);

    /// <summary>The midpoint of a fade (<paramref name="_fadedOut"/> true): the new state takes over and its sub-screen shows.</summary>
    public static void OnFaded(bool _fadedOut, bool _overlay)
    {
        var t = instance;
        if (!_fadedOut || t == null) return;
        t.AtFadeMidpoint(_overlay);
    }

    void AtFadeMidpoint(bool overlay)
    {
        state = fadeStateTarget;
        // Only the new state's sub-screens stay: a state changed without a fade in between (pause,
        // the chapter list) may have left another one up.
        foreach (var s in screens)
        {
            if (s == null) continue;
            if (s.state == state) s.Show(true);
            else if (s.Object.ActiveSelf) s.Show(false);
        }
        if (overlay) Overlay.Show(false, OnFadedOverlay);
        if (holdingMedia)
        {
            holdingMedia = false;
            if ((aniStarted && IsPlaybackState(state)) || state == TutorialState.sound) PauseVideo(false);
        }
        EndRunningFeature();
        if (state == TutorialState.special) StartSpecialFeature();
        if (subtitleAvailable && !(IsPlaybackState(state) && GetMyDataType() == DataType.video))
            subtitle?.Show(IsPlaybackState(state));
        if (state == TutorialState.text) ShowPendingPage();
        Game.ShowLoadingIndicator(false);
    }
}
