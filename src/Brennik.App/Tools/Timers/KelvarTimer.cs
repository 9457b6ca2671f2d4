using System.Collections;
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.App.Tutorials;
using Brennik.Engine.Audio;
using Brennik.Engine.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Routines;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tools.Timers;

/// <summary>
/// The escape-room game timer. After a one-second lead-in it counts the elapsed time upward, plays the
/// game's atmosphere loops phase by phase and sounds its gongs; it can be paused. When the players
/// stop it they enter the cards they used and answer the game's yes/no questions, and get a star
/// rating from the game's star table, which they can share as a picture.
/// The screens and widgets come from the tool's template, the sounds, times and questions from the
/// game's "TimerData" object, the star table and sentences from the game's texts.
/// </summary>
public sealed class KelvarTimer : ISpecialFeature, ITimerSaveData
{
    /// <summary>The screen the tool shows.</summary>
    public enum State
    {
        start = 0,
        play = 1,
        cards = 2,
        question = 3,
        stars = 4,
        off = 5,
    }

    public KelvarTimerScreen[] screens = [];
    public ImageView? background;
    public ImageView? overlay;
    public Text? txtTimer;
    public Text? txtQuestion;
    public Button? btnStart;
    public Button? btnPause;
    public Button? btnEnd;
    public Button? btnBackCards;
    public Text? txtStars;
    public ImageView?[] stars = [];
    public SceneObject? starsParent;
    public float[] starsOffset = [0, 0];
    public Text? txtTimerStars;
    public Text? txtStarsShare;
    public ImageView?[] starsShare = [];
    public SceneObject? starsParentShare;
    public ImageView? imgBoxShare;
    public SceneObject? SureExit;
    public SceneObject?[] hideForScreenshot = [];
    public SceneObject?[] showForScreenshot = [];

    /// <summary>The sharing service's control that takes and offers the picture, once the share layout is up.</summary>
    public ScreenshotShareButton? shareScreenshot;

    /// <summary>Seconds of lead-in before the first loop: the counter starts at minus this.</summary>
    public const float delay = 1.0f;

    /// <summary>Seconds after the result before the fanfare.</summary>
    public const float ResultSoundDelay = 1.2f;

    const string Who = "KelvarTimer";

    readonly TimerClock clock = new();
    readonly TimerDisplay display = new();
    readonly TimerScreenFade fade = new();
    readonly LoopPlayer loops = new();
    readonly GongSchedule gongs = new();
    readonly ScreenshotLayout screenshot = new();
    Action<int>? activate;

    int phase;
    int questionIndex;
    State state = State.off;
    bool pause;
    int numCards;
    int numStars;
    KelvarTimerData? timerData;
    int[] questionBoni = [];
    bool saveStatePause;
    bool listeningToShare;

    // ---------------------------------------------------------------- reading

    /// <summary>The screen shown now.</summary>
    public State CurrentState => state;

    /// <summary>Whether the timer is paused.</summary>
    public bool IsPaused => pause;

    /// <summary>Whether a screen change is running (the buttons are ignored meanwhile).</summary>
    public bool IsFading => fade.IsFading;

    /// <summary>The star total of the last result.</summary>
    public int NumStars => numStars;

    /// <summary>How many atmosphere loops have started.</summary>
    public int Phase => phase;

    /// <summary>Where the result card is on its way to a screenshot.</summary>
    public ScreenshotState screenshotState => screenshot.screenshotState;

    /// <summary>The game's data, or null when it was not found.</summary>
    public KelvarTimerData? TimerData => timerData;

    /// <summary>The index into the data's sound sources of the loop playing now, −1 for none.</summary>
    public int CurrentLoopSource => loops.curSource;

    // ---------------------------------------------------------------- start

    /// <summary>The game's "TimerData" component, or null with a log line saying what was missing.</summary>
    public static KelvarTimerData? GetData(TutorialInfo? _info)
    {
        if (_info == null)
        {
            Log.Error("Get KelvarTimerData: _info == null");
            return null;
        }
        var obj = _info.FindSpecialObject(KelvarTimerData.ObjectName);
        if (obj == null)
        {
            Log.Error("Get KelvarTimerData: obj == null");
            return null;
        }
        var data = obj.GetComponent<KelvarTimerData>();
        if (data == null) Log.Error("Get KelvarTimerData: component == null");
        return data;
    }

    public override void Init(TutorialInfo _info)
    {
        timerData = GetData(_info);
        TimerBackground.Show(background, timerData?.backgroundImage);
        if (timerData != null && (timerData.audioSources?.Length ?? 0) < 2)
            Log.Error("KelvarTimer: data.audioSources.Length < 2");
        questionBoni = new int[timerData?.questionInfos?.Length ?? 0];

        phase = 0;
        pause = false;
        clock.Set(-delay);
        display.Show(txtTimer, 0);

        SetShown(btnStart, true);
        SetShown(btnPause, false);
        SetShown(btnEnd, false);
        SetCaption(btnPause, LocaManager.GetString("BTN_PAUSE"));
        SureExit?.SetActive(false);
        // Without its data the tool cannot run; it stays leavable.
        if (timerData == null && btnStart != null) btnStart.Interactable = false;

        SetState(State.start, true);
        Game.SetFrameRate(FrameRate.low);
        if (!listeningToShare)
        {
            ScreenshotShare.ShareFinished += OnShareFinished;
            listeningToShare = true;
        }
    }

    // ---------------------------------------------------------------- screens

    void SetState(State _state, bool _instant = false)
    {
        activate ??= s => ActivateScreen((State)s);
        fade.Begin((int)_state, _instant, overlay, activate);
    }

    void ActivateScreen(State _state)
    {
        foreach (var screen in screens)
            screen?.obj?.SetActive(screen.state == _state);
        state = _state;
        if (_state == State.question && txtQuestion != null)
        {
            var question = Question(questionIndex);
            txtQuestion.Value = question == null ? "" : TutorialLocaManager.GetString(question.locaID);
        }
    }

    QuestionInfo? Question(int index)
    {
        var questions = timerData?.questionInfos;
        return questions != null && index >= 0 && index < questions.Length ? questions[index] : null;
    }

    int QuestionCount => timerData?.questionInfos?.Length ?? 0;

    // ---------------------------------------------------------------- buttons

    public override void OnClick(string _param)
    {
        if (fade.IsFading) return;
        switch (_param)
        {
            case "home":
                OnExit();
                loops.StopCurrent(Sources);
                break;
            case "back":
                Back();
                break;
            case "start":
                StartTimer();
                break;
            case "pause":
                TogglePause();
                break;
            case "exit":
                if (state == State.play) SetState(State.cards);
                break;
            case "yes":
            case "no":
                Answer(_param == "yes");
                break;
            case "share":
                EnableObjectsForScreenshot(true);
                break;
            default:
                TimerPanels.HandleLeave(_param, SureExit);
                break;
        }
    }

    void Back()
    {
        switch (state)
        {
            case State.stars:
                if (QuestionCount > 0)
                {
                    questionIndex = QuestionCount - 1;
                    SetState(State.question);
                }
                else ToCardsForGood();
                break;
            case State.question:
                if (questionIndex > 0)
                {
                    questionIndex--;
                    SetState(State.question);
                }
                else ToCardsForGood();
                break;
            case State.cards:
                // Back to the running timer. A paused timer stays silent; a loop still sounding goes on.
                var current = loops.Current(Sources);
                if (current != null && !pause && !current.IsPlaying) current.Play();
                SetState(State.play);
                break;
        }
    }

    /// <summary>Once the players went back from a question or the result, the cards screen no longer leads to the timer.</summary>
    void ToCardsForGood()
    {
        SetShown(btnBackCards, false);
        SetState(State.cards);
    }

    void StartTimer()
    {
        if (timerData == null || state != State.start) return;
        gongs.gongCounter = 0;
        SetState(State.play);
        SetShown(btnPause, true);
        SetCaption(btnPause, TutorialLocaManager.GetString("BTN_PAUSE"));
        SetShown(btnEnd, true);
        SetShown(btnBackCards, true);
        SetShown(btnStart, false);
        if (saveStatePause)
        {
            saveStatePause = false;
            pause = true;
            SetCaption(btnPause, TutorialLocaManager.GetString("BTN_CONTINUE"));
        }
    }

    void TogglePause()
    {
        pause = !pause;
        var current = loops.Current(Sources);
        if (current != null)
        {
            if (pause) current.Pause();
            else current.Play();
        }
        SetCaption(btnPause, TutorialLocaManager.GetString(pause ? "BTN_CONTINUE" : "BTN_PAUSE"));
    }

    void Answer(bool yes)
    {
        if (state != State.question) return;
        var question = Question(questionIndex);
        if (question != null && questionIndex < questionBoni.Length)
            questionBoni[questionIndex] = yes ? question.starsYes : question.starsNo;
        questionIndex++;
        if (questionIndex < QuestionCount) SetState(State.question);
        else ShowResults();
    }

    /// <summary>The number buttons of the cards screen: how many cards the players used.</summary>
    [Bindable]
    public void OnCards(int _num)
    {
        if (fade.IsFading || state != State.cards) return;
        numCards = _num;
        if (QuestionCount == 0) ShowResults();
        else
        {
            questionIndex = 0;
            SetState(State.question);
        }
    }

    // ---------------------------------------------------------------- result

    void ShowResults()
    {
        float counter = GetCounter();
        int total = timerData?.GetStars(numCards, counter) ?? 0;
        foreach (int bonus in questionBoni) total += bonus;
        // Questions may take stars away; the card never shows fewer than none.
        numStars = Math.Max(0, total);
        string time = TimerText.Ceil(counter);

        if (txtStars != null) txtStars.Value = StarResult.Sentence(numStars);
        StarResult.ShowRow(stars, starsParent, starsOffset, numStars);
        if (txtTimerStars != null) txtTimerStars.Value = time;
        if (txtStarsShare != null) txtStarsShare.Value = StarResult.ShareSentence(numStars, time);
        StarResult.ShowRow(starsShare, starsParentShare, starsOffset, numStars);
        // Without the game's icon the card shows the game's own picture rather than an empty frame.
        if (!StarResult.ShowCover(imgBoxShare, Who) && imgBoxShare != null && imgBoxShare.Sprite == null)
            imgBoxShare.Sprite = background?.Sprite;

        EnableObjectsForScreenshot(false);
        StartRoutine(PlayResultSound());
        SetState(State.stars);
    }

    IEnumerator PlayResultSound()
    {
        yield return new WaitForSeconds(ResultSoundDelay);
        var source = Source(0);
        if (source != null && timerData?.fanfare != null) source.PlayOneShot(timerData.fanfare);
    }

    // ---------------------------------------------------------------- screenshot

    /// <summary>Shows the shareable card instead of the normal result layout, or back.</summary>
    public void EnableObjectsForScreenshot(bool on) => screenshot.Enable(on, showForScreenshot, hideForScreenshot);

    /// <summary>The share controls' hook: a taken picture restores the normal layout.</summary>
    [Bindable]
    public void OnBackground()
    {
        if (screenshot.OnBackground()) EnableObjectsForScreenshot(false);
    }

    void OnShareFinished()
    {
        // The desktop's share window was closed: the picture is taken, the normal layout comes back.
        if (screenshot.screenshotState != ScreenshotState.undef) EnableObjectsForScreenshot(false);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && screenshot.screenshotState == ScreenshotState.post) EnableObjectsForScreenshot(false);
    }

    // ---------------------------------------------------------------- frame

    protected override void Update()
    {
        var rt = Runtime;
        if (rt == null || state == State.off && !fade.IsFading) return;
        float dt = rt.Clock.DeltaTime;
        if (screenshot.Step(this)) shareScreenshot?.OnClicked();

        bool counting = state == State.play && !pause && timerData != null;
        clock.Step(rt.Clock, counting);
        if (counting)
        {
            double counter = clock.Value;
            if (gongs.Due(timerData!.gongTimes, counter) && timerData.gong != null)
                Source(0)?.PlayOneShot(timerData.gong);
            StepLoops(counter);
            display.Show(txtTimer, counter);
            rt.WakeIn(SecondsToNextChange(counter));
        }
        else if (!loops.IsChanging && loops.curSource >= 0 && loops.NearEnd(Sources))
        {
            // Not counting: the loop of this phase starts afresh on the other source before its end.
            var clip = Loop(phase - 1);
            if (clip != null) loops.Play(Sources, clip);
        }

        loops.Step(Sources, dt);
        activate ??= s => ActivateScreen((State)s);
        fade.Step(dt, overlay, activate);
    }

    /// <summary>
    /// App seconds until the display, a gong or a loop is next due. An idle window may wait between
    /// frames; this keeps the frame that shows the next second (or sounds the gong) on time.
    /// </summary>
    double SecondsToNextChange(double counter)
    {
        double next = Math.Floor(counter) + 1 - counter;
        var gongTimes = timerData?.gongTimes;
        if (gongTimes != null && gongs.gongCounter < gongTimes.Length) next = Math.Min(next, gongTimes[gongs.gongCounter] - counter);
        int loopCount = timerData?.loopSounds?.Length ?? 0;
        if (phase > 0 && phase < loopCount) next = Math.Min(next, timerData!.GetMaxTime(phase) - counter);
        return Math.Max(0, next);
    }

    void StepLoops(double counter)
    {
        if (loops.IsChanging) return;
        int count = timerData?.loopSounds?.Length ?? 0;
        if (phase == 0)
        {
            if (counter >= 0 && count > 0)
            {
                loops.Play(Sources, Loop(0));
                phase = 1;
            }
        }
        else if (phase < count && counter >= timerData!.GetMaxTime(phase))
        {
            loops.Play(Sources, Loop(phase));
            phase++;
        }
    }

    AudioSource?[]? Sources => timerData?.audioSources;

    AudioSource? Source(int index)
    {
        var sources = Sources;
        return sources != null && index < sources.Length ? sources[index] : null;
    }

    AudioClip? Loop(int index)
    {
        var clips = timerData?.loopSounds;
        return clips != null && index >= 0 && index < clips.Length ? clips[index] : null;
    }

    protected override void OnDisable() => StopSounds();

    protected override void OnDestroy()
    {
        StopSounds();
        if (listeningToShare) ScreenshotShare.ShareFinished -= OnShareFinished;
        listeningToShare = false;
    }

    // The sources belong to the game's data object, which outlives the tool.
    void StopSounds() => LoopPlayer.StopAll(Sources);

    // ---------------------------------------------------------------- saving

    public bool isTimerRunning() => state == State.play;

    public void GetSaveData(out float _counter, out int _pause)
    {
        _counter = GetCounter();
        _pause = pause ? 1 : 0;
    }

    public void SetSaveData(float _counter, int _pause)
    {
        SetCounter(_counter);
        saveStatePause = _pause != 0;
        StartTimer();
    }

    public float GetCounter() => (float)clock.Value;

    public void SetCounter(float val)
    {
        clock.Set(val);
        display.Show(txtTimer, val);
    }

    /// <summary>
    /// Time spent away from the app: it counts only while the timer counts (running, not paused), so a
    /// break before the start or after the stop leaves the result alone.
    /// </summary>
    public void AddCounterDelay(float val)
    {
        if (state != State.play || pause) return;
        clock.Add(val);
        display.Show(txtTimer, clock.Value);
    }

    /// <summary>The time text of the timer: seconds rounded up, as minutes and seconds.</summary>
    public static string GetFormatedTime(float _time) => TimerText.Ceil(_time);

    // ---------------------------------------------------------------- widgets

    static void SetShown(Button? button, bool shown) => button?.Object.SetActive(shown);

    /// <summary>The caption is the text below the button.</summary>
    static void SetCaption(Button? button, string caption)
    {
        var text = button?.Object.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.Value = caption;
    }
}
