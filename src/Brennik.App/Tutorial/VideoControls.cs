/*
 * Lays out the playback controls from the player's state and turns button ids into changes of step
 * and state. Each frame Update leaves early outside playback or while the player chooser is open;
 * otherwise Layout works out which buttons belong to the state. Presses arrive in OnClick, which
 * picks a handler by the type of the current step. The handlers change the player, and the next
 * Layout makes the result visible. Autoplay is held in two flags, the user's choice and the
 * setting in force, which Layout brings together.
 */
using Brennik.App.Content;
using System.Globalization;
using System.Numerics;
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tutorials;

/// <summary>
/// The playback controls over a playing step: play, pause, restart, previous, next, back, autoplay and
/// the player count. Which buttons show follows the player's state, laid out once per frame (only what
/// changed is touched). The user's autoplay choice (<see cref="setAutoPlay"/>) takes effect at the next
/// playing, paused or touched layout (<see cref="autoPlay"/>), which the autoplay wait reads.
/// </summary>
public sealed class VideoControls : IClickReciever
{
    public enum btnSize { normal = 0, large = 1 }

    public UISystem? uiSystem;
    public Tutorial? tutorial;
    /// <summary>
    /// Optional: the handler for animation steps tells it the direction of a move when it is
    /// present.
    /// </summary>
    public ChapterViewAction? chapterViewAction;
    public SceneObject? imageBG;
    public SceneObject? touchedOld, stoppedOld, pausedOld;
    public SceneObject? btnPlay, btnPause, btnRestart, btnPrev, btnNext, btnBack, btnAutoPlay;
    public SceneObject? txtChapter, txtPart, txtBg;
    public ImageView?[] imgPlayers = Array.Empty<ImageView?>();
    /// <summary>
    /// While this object is active in the hierarchy, Update hides the controls whatever the
    /// player's state is.
    /// </summary>
    public SceneObject? chooseNumPlayers;

    /// <summary>The mark on the autoplay button that shows the user's choice.</summary>
    public SceneObject? autoPlayMark;

    /// <summary>Edge lengths of the two button sizes, in canvas units.</summary>
    public float normalSize = 150, largeSize = 190;

    /// <summary>
    /// Name of the playback state laid out last; Update leaves it unchanged outside playback.
    /// </summary>
    [Transient] public string activeState = "";
    [Transient] public string txtDebug = "";
    [Transient] public bool setAutoPlay;
    /// <summary>
    /// Can differ from setAutoPlay for a while. Switching autoplay on after a step has stopped
    /// makes the choice true at once, but this stays false until the next step plays.
    /// </summary>
    [Transient] bool autoPlayInForce;

    /// <summary>
    /// Set by the controls that woke last; it gives static code such as AutoPlayInForce a way to
    /// them.
    /// </summary>
    public static VideoControls? instance;

    /// <summary>
    /// Kept once so that Update needn't build a string each frame. Update indexes it with the
    /// state's numeric value, so the values of the playback states must match their positions in
    /// this list.
    /// </summary>
    static readonly string[] StateNames = Enum.GetNames<TutorialState>();

    // What the last layout showed, so a steady frame changes nothing.
    int shownStep = int.MinValue, shownCount = -1;
    /// <summary>
    /// Spares Update from hiding everything again in each frame outside playback. HideAllButtons
    /// sets it, and Layout recomputes it from what it shows.
    /// </summary>
    bool buttonsHidden;

    /// <summary>
    /// Writing here lasts only until the next paused or touched layout, which copies the user's
    /// choice over it; a playing layout can switch it on but not off.
    /// </summary>
    public bool autoPlay
    {
        get => autoPlayInForce;
        set => autoPlayInForce = value;
    }

    /// <summary>The autoplay setting in force; off without controls.</summary>
    public static bool AutoPlayInForce => instance is { autoPlayInForce: true };

    /// <summary>
    /// Prefers the wired player and falls back to the global one. It is looked up on each use and
    /// may be null, so callers check it.
    /// </summary>
    Tutorial? Player => tutorial ?? Tutorial.instance;

    protected override void Awake() => instance = this;

    /// <summary>
    /// Clears the setting in force but not the user's choice: if setAutoPlay is already true, the
    /// first playing layout puts autoplay back in force.
    /// </summary>
    protected override void Start()
    {
        imageBG?.SetActive(false);
        HideAllButtons();
        HideOldControls();
        autoPlayInForce = false;
    }

    /// <summary>
    /// Clears the static reference only if it still points here, so that destroying old controls
    /// doesn't cut off newer ones that woke in the meantime.
    /// </summary>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Must run each frame because nothing tells the controls of a state change; they find out by
    /// reading the state.
    /// </summary>
    protected override void Update()
    {
        var t = Player;
        if (t == null) return;
        var s = t.state;
        bool playback = s is TutorialState.playing or TutorialState.paused or TutorialState.stopped or TutorialState.touched;
        // The chooser is tested as well as the state, since it can lie over the scene while the
        // player is still in a playback state.
        if (!playback || (chooseNumPlayers != null && chooseNumPlayers.ActiveInHierarchy))
        {
            if (!buttonsHidden) HideAllButtons();
            return;
        }
        imageBG?.SetActive(false);
        // The layout applies to animation and video steps; without a current step, or with another
        // type, the frame ends here.
        if (t.CurrentStep is not { type: DataType.animation or DataType.video }) return;
        activeState = StateNames[(int)s];
        Layout(t, s);
    }

    /// <summary>
    /// Works out a flag for each button, then applies all of them. Example: step 0 of 5 in the
    /// touched state gives back, autoplay, pause, next and captions, but no previous, because 0
    /// &gt;= 1 is false.
    /// </summary>
    void Layout(Tutorial t, TutorialState s)
    {
        int step = t.GetTutorialStep(), count = t.GetMaxTutorialSteps();
        // The caption strings are rebuilt only when the step or the count has changed. The
        // starting values match no real position, so the first layout fills them.
        if (step != shownStep || count != shownCount)
        {
            shownStep = step;
            shownCount = count;
            txtDebug = "step: " + step.ToString(CultureInfo.InvariantCulture) + "maxSteps: " + count.ToString(CultureInfo.InvariantCulture);
            SetCaptions(t);
        }
        // A state sets just the flags it needs; the rest stay false and their buttons are hidden.
        // Playing sets none, which leaves the scene clear.
        bool back = false, auto = false, play = false, pause = false, restart = false, prev = false, next = false, captions = false;
        switch (s)
        {
            case TutorialState.playing:
                // While playing, a choice of "on" comes into force but a choice of "off" does not;
                // that is taken over in the paused or touched state.
                if (setAutoPlay && !autoPlayInForce) autoPlayInForce = true;
                break;
            case TutorialState.paused:
            case TutorialState.touched:
                back = auto = captions = true;
                play = s == TutorialState.paused;
                pause = s == TutorialState.touched;
                prev = step >= 1;
                next = step < count - 1;
                // Here both directions are taken over, so the choice and the setting in force
                // agree after this layout.
                autoPlayInForce = setAutoPlay;
                break;
            case TutorialState.stopped:
                // With autoplay in force the next step follows by itself, so the flags stay false
                // and no controls flash up between steps. At the last chapter of the limit nothing
                // follows, and the controls appear.
                if (autoPlayInForce && !t.IsLastChapterFromChapterLimit()) break;
                back = auto = restart = captions = true;
                prev = step >= 1;
                next = step < count - 1;
                break;
        }
        // The chapter limit overrules the step count: even if more steps exist, no button leads
        // out of the permitted chapters.
        if (t.IsLastChapterFromChapterLimit()) next = false;
        if (t.IsFirstChapterFromChapterLimit()) prev = false;
        SetControlButton(btnBack, back, btnSize.normal);
        SetControlButton(btnAutoPlay, auto, btnSize.normal);
        SetControlButton(btnPlay, play, btnSize.large);
        SetControlButton(btnPause, pause, btnSize.large);
        SetControlButton(btnRestart, restart, btnSize.large);
        SetControlButton(btnPrev, prev, btnSize.normal);
        SetControlButton(btnNext, next, btnSize.normal);
        txtChapter?.SetActive(captions);
        txtPart?.SetActive(captions);
        txtBg?.SetActive(captions);
        autoPlayMark?.SetActive(setAutoPlay);
        buttonsHidden = !(back || auto || play || pause || restart || prev || next || captions);
    }

    /// <summary>
    /// The chapter title is looked up only if the step's chapter index lies within the tutorial's
    /// array; otherwise the caption is emptied. Steps count from zero but are shown from one, so
    /// step 2 of 8 reads "3 / 8".
    /// </summary>
    void SetCaptions(Tutorial t)
    {
        var step = t.CurrentStep;
        if (txtChapter?.GetComponent<Text>() is { } chapter)
            chapter.Value = step != null && t.curTutorial != null && step.chapter >= 0 && step.chapter < t.curTutorial.chapter.Length
                ? TutorialLocaManager.GetString(t.curTutorial.chapter[step.chapter]) : "";
        if (txtPart?.GetComponent<Text>() is { } part)
            part.Value = step != null ? (t.GetTutorialStep() + 1).ToString(CultureInfo.InvariantCulture) + " / " + t.GetMaxTutorialSteps().ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>The control buttons' ids; for text and sound steps only the step moves (autoplay's "next").</summary>
    public override void OnClick(string _button)
    {
        var t = Player;
        if (t == null) return;
        switch (t.CurrentStep?.type)
        {
            case DataType.animation: ClickEventTutorial(_button); break;
            case DataType.video: ClickEventVideo(_button); break;
            // These pages have buttons of their own, so ids other than the two moves are ignored
            // here.
            case DataType.text or DataType.sound:
                if (_button == "next") t.MoveStep(+1);
                else if (_button == "prev") t.MoveStep(-1);
                break;
        }
    }

    /// <summary>A tap on the empty area over the scene: the controls go and the step plays on.</summary>
    public void OnClickEmptySpace()
    {
        Log.Info("OnClickEmptySpace()");
        var t = Player;
        if (t == null || t.state != TutorialState.touched) return;
        // Hidden at once rather than at the next layout. The state must then become playing, or
        // that layout would bring the buttons back.
        HideAllButtons();
        t.state = TutorialState.playing;
    }

    /// <summary>
    /// Handles presses during animation steps; unknown ids do nothing.
    /// </summary>
    public void ClickEventTutorial(string _id)
    {
        var t = Player;
        if (t == null) return;
        Log.Info("ClickEventTutorial() " + _id);
        switch (_id)
        {
            case "autoplay":
                // The press toggles the user's choice, not the setting in force: after a step has ended the
                // two differ until the next layout, and a second press must still take the choice back.
                if (setAutoPlay)
                {
                    setAutoPlay = false;
                    Log.Info("Autoplay off");
                }
                else
                {
                    setAutoPlay = true;
                    Log.Info("Autoplay on");
                }
                // Shows the new choice immediately, without waiting for the next layout.
                autoPlayMark?.SetActive(setAutoPlay);
                break;
            case "back":
                Log.Info("Back!");
                // Read while the player is still on the step, because ExitVideoControls then
                // switches it to the feature menu.
                string where = t.IsLastChapterFromChapterLimit() ? "finished" : t.GetStepInfo();
                ExitVideoControls();
                Game.SetFrameRate(FrameRate.mid);
                AppPlatform.SendEvent("tutorial_dropout", new Dictionary<string, string>
                {
                    [Game.selectedPackage ?? ""] = where,
                    ["language"] = LocaManager.GetLocale(),
                });
                break;
            case "next":
                // Guards the move as well as the button: at step 4 of 5, 4 + 1 >= 5 ends the case.
                // The chapter view has to learn the direction before the step changes.
                if (t.GetTutorialStep() + 1 >= t.GetMaxTutorialSteps()) break;
                if (chapterViewAction != null) chapterViewAction.curChapterMove = ChapterViewAction.ChapterMove.next;
                t.SetTutorialStep(t.GetTutorialStep() + 1);
                Restart(t);
                break;
            case "prev":
                if (t.GetTutorialStep() < 1) break;
                if (chapterViewAction != null) chapterViewAction.curChapterMove = ChapterViewAction.ChapterMove.prev;
                t.SetTutorialStep(t.GetTutorialStep() - 1);
                Restart(t);
                break;
            case "restart":
                Restart(t);
                break;
            case "pause":
                t.PauseVideo(true);
                t.SetNewState(TutorialState.paused, TutorialState.undef);
                break;
            case "players":
                Log.Info("Click Players!");
                // The step is stopped first, and the chooser's state is requested last so that it
                // is the one that remains.
                t.SetNewState(TutorialState.stopped, TutorialState.undef);
                t.SetNewState(TutorialState.chooseNumPlayers, TutorialState.undef);
                HideAllButtons();
                ShowPlayerChooser(t);
                break;
            case "play":
                Log.Info("Click weiter abspielen ");
                // The state is put to paused first so that it agrees with the second argument
                // below. Setting aniStarted marks the animation as already begun, so it resumes;
                // Restart clears the flag to begin again.
                t.state = TutorialState.paused;
                t.aniStarted = true;
                t.SetNewState(TutorialState.playing, TutorialState.paused);
                break;
        }
    }

    /// <summary>
    /// Plays the current step from its start. Callers that move must set the new step first.
    /// </summary>
    static void Restart(Tutorial t)
    {
        t.aniStarted = false;
        t.SetNewState(TutorialState.playing, TutorialState.undef);
    }

    void ShowPlayerChooser(Tutorial t)
    {
        // Shown directly over the scene; choosing a count fades into the new variation from there.
        foreach (var s in t.screens)
            if (s != null && s.state == TutorialState.chooseNumPlayers) s.Show(true);
        // A chooser without a TutorialScreen can't be found by the loop above, so it is activated
        // directly.
        if (chooseNumPlayers != null && chooseNumPlayers.GetComponent<TutorialScreen>() == null) chooseNumPlayers.SetActive(true);
    }

    /// <summary>
    /// Counterpart for video steps. Resuming here must also release the video with
    /// PauseVideo(false).
    /// </summary>
    public void ClickEventVideo(string _id)
    {
        var t = Player;
        if (t == null || string.IsNullOrEmpty(_id)) return;
        Log.Info("Click Event Video " + _id);
        switch (_id)
        {
            case "back":
                Log.Info("Back!");
                ExitVideoControls();
                break;
            case "pause":
                t.PauseVideo(true);
                t.SetNewState(TutorialState.paused, TutorialState.undef);
                break;
            case "play":
                Log.Info("weiter abspielen");
                t.aniStarted = true;
                t.PauseVideo(false);
                t.SetNewState(TutorialState.playing, TutorialState.paused);
                break;
            case "next":
            case "prev":
                // One calculation serves both directions: from step 0 "prev" gives -1, and from
                // step 4 of 5 "next" gives 5; both fail the range check and leave the step alone.
                int target = t.GetTutorialStep() + (_id == "next" ? 1 : -1);
                if (target < 0 || target >= t.GetMaxTutorialSteps()) break;
                t.SetTutorialStep(target);
                Restart(t);
                break;
            case "restart":
                Restart(t);
                break;
        }
    }

    /// <summary>Leaves the tutorial for the feature menu: the player screen is entered anew.</summary>
    public void ExitVideoControls()
    {
        var t = Player;
        imageBG?.SetActive(false);
        HideAllButtons();
        // The state is set before the screen is requested, so the player is already on the feature
        // menu when its screen is entered again. Without a player the screen change still takes
        // place.
        t?.SetNewState(TutorialState.featureSelection, TutorialState.undef);
        Game.SetNextScreen(ScreenID.tutorial, true);
    }

    /// <summary>
    /// Lasts only until the next Layout, which shows again whatever the state calls for; a caller
    /// that wants the buttons to stay away must change the state too.
    /// </summary>
    public void HideAllButtons()
    {
        btnPlay?.SetActive(false);
        btnPause?.SetActive(false);
        btnRestart?.SetActive(false);
        btnPrev?.SetActive(false);
        btnNext?.SetActive(false);
        btnBack?.SetActive(false);
        btnAutoPlay?.SetActive(false);
        txtChapter?.SetActive(false);
        txtPart?.SetActive(false);
        txtBg?.SetActive(false);
        buttonsHidden = true;
    }

    /// <summary>
    /// Called from Start. Layout doesn't touch these three objects, so it won't bring them back.
    /// </summary>
    public void HideOldControls()
    {
        touchedOld?.SetActive(false);
        stoppedOld?.SetActive(false);
        pausedOld?.SetActive(false);
    }

    /// <summary>Shows or hides a control button at its size.</summary>
    public void SetControlButton(SceneObject? _button, bool _show, btnSize _size)
    {
        if (_button == null) return;
        // The size is set before the button is activated, and a button being hidden keeps its old
        // one.
        if (_show && _button.Rect != null)
        {
            float edge = _size == btnSize.large ? largeSize : normalSize;
            SetSize(_button.Rect, new Vector2(edge, edge));
        }
        _button.SetActive(_show);
    }

    /// <summary>Gives a rectangle a new size while its pivot point stays where it is.</summary>
    public static void SetSize(RectLayout self, Vector2 size)
    {
        // Each edge moves by its share of the difference according to the pivot. Growing from 150
        // to 190 with a centred pivot turns offsets of -75 and 75 into -95 and 95; with the pivot
        // at the left, the right edge takes all 40. An unchanged size returns early and leaves the
        // rectangle untouched.
        var old = self.OffsetMax - self.OffsetMin;
        var d = size - old;
        if (d == Vector2.Zero) return;
        self.OffsetMin -= d * self.Pivot;
        self.OffsetMax += d * (Vector2.One - self.Pivot);
    }

    /// <summary>
    /// Drops the reference without destroying the controls; AutoPlayInForce then reads false until
    /// other controls wake.
    /// </summary>
    internal static void ResetStatics() => instance = null;
}
