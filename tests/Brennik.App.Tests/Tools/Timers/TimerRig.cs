using System.Buffers.Binary;
using Brennik.App.Tests.App;
using Brennik.App.Tools.Timers;
using Brennik.App.Tutorials;
using Brennik.Engine.Audio;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tests.Tools.Timers;

/// <summary>A sound backend that keeps every voice it made, so tests see what played when.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public readonly List<AudioVoice> Voices = new();
    public bool IsSilent => true;
    public AudioVoice CreateVoice(AudioClip clip)
    {
        var v = new AudioVoice(clip);
        Voices.Add(v);
        return v;
    }
    public void Update() { }

    public int Count(AudioClip clip) => Voices.Count(v => v.Clip == clip);
}

/// <summary>
/// The escape-room timer as the tool host would run it, headless: a game's content object with the
/// timer data and two sound sources, the tool copied from its template under "Special" on a canvas,
/// and <c>Init</c> called on the frame after creation. The game's texts are a small table.
/// </summary>
public sealed class TimerRig : IDisposable
{
    public readonly AppRun Run;
    public readonly RecordingAudio Audio = new();
    public readonly KelvarTimer Timer;
    public readonly KelvarTimerData? Data;
    public readonly SceneObject Tool;
    public readonly Dictionary<string, string> Texts;
    public readonly AudioClip Gong = Clip("gong", 2);
    public readonly AudioClip Fanfare = Clip("fanfare", 3);
    public readonly AudioClip[] Loops = [Clip("loop0", 10), Clip("loop1", 10), Clip("loop2", 10)];
    public readonly List<ISpecialFeature> Exited = new();

    public static readonly Dictionary<string, string> StandardTexts = new()
    {
        ["BTN_PAUSE"] = "Pause",
        ["BTN_CONTINUE"] = "Continue",
        ["RESULT_SINGLE"] = "You earned %STARS% star.",
        ["RESULT_PLURAL"] = "You earned %STARS% stars.",
        ["SHARE_01"] = "%STARS% stars in %TIME%!",
        ["Q1"] = "Did you solve the lock without a hint?",
        ["Q2"] = "Did you find the hidden key?",
        // Up to 1 hour: 5 stars with no card, fewer with more cards; any time: at least 1.
        ["TIMER_DATA_0"] = "3600|5|5|4|4|3|3|2|2|2|1|1|1",
        ["TIMER_DATA_1"] = "0|1|1|1|1|1|1|1|1|1|1|1|0",
    };

    /// <param name="configure">Changes the game's data before the tool starts (null data: no "TimerData" object at all).</param>
    public TimerRig(Action<KelvarTimerData>? configure = null, bool withData = true, Dictionary<string, string>? texts = null)
    {
        AudioSystem.BackendOverride = () => Audio;
        Run = new AppRun(loadScenes: false);
        Texts = new Dictionary<string, string>(texts ?? StandardTexts);
        GameTexts.Load(Run.Runtime, Texts);
        ISpecialFeature.Exited += f => Exited.Add(f);

        var content = new SceneObject("Content");
        var info = new TutorialInfo();
        content.Components.Add(info);
        if (withData)
        {
            var s0 = new AudioSource();
            var s1 = new AudioSource();
            Data = new KelvarTimerData
            {
                audioSources = [s0, s1],
                loopSounds = [Loops[0], Loops[1], Loops[2]],
                loopDurations = [3, 2],
                gong = Gong,
                gongTimes = [2, 4],
                fanfare = Fanfare,
                questionInfos =
                [
                    new QuestionInfo { locaID = "Q1", starsYes = 1, starsNo = 0 },
                    new QuestionInfo { locaID = "Q2", starsYes = 2, starsNo = -1 },
                ],
            };
            configure?.Invoke(Data);
            var dataObj = new SceneObject(KelvarTimerData.ObjectName)
            {
                Components = { Data },
                Children = { new SceneObject("Source0") { Components = { s0 } }, new SceneObject("Source1") { Components = { s1 } } },
            };
            content.Children.Add(dataObj);
            info.specialObjects = [dataObj];
        }
        Run.Runtime.Add(content);

        var special = new SceneObject("Special") { Rect = RectLayout.Stretch };
        Run.Runtime.Add(new SceneObject("_ui_system") { Rect = RectLayout.Stretch, Components = { new Canvas() }, Children = { special } });
        Tool = KelvarTimerTemplate.Build().Instantiate(special);
        Timer = Tool.GetComponent<KelvarTimer>()!;
        Run.Host.Step();
        Timer.Init(info);
        Run.Host.Step();
    }

    public Brennik.Engine.Hosting.HeadlessHost Host => Run.Host;

    /// <summary>Presses the button at <paramref name="path"/> below the tool, as a tap would.</summary>
    public void Press(string path)
    {
        var obj = Tool.Find(path) ?? throw new InvalidOperationException("no button at " + path);
        Assert.True(obj.ActiveInHierarchy, path + " is not shown");
        obj.GetComponent<Button>()!.Press();
    }

    /// <summary>Presses and lets the half-second screen change finish.</summary>
    public void PressAndSettle(string path)
    {
        Press(path);
        Settle();
    }

    public void Settle() => Assert.True(Host.StepUntil(() => !Timer.IsFading, 2));

    public string TimeShown => Timer.txtTimer!.Value;

    public AudioSource Source(int i) => Data!.audioSources[i]!;

    /// <summary>Starts the timer and steps through the screen change.</summary>
    public void StartPlaying()
    {
        PressAndSettle("Start/btnStart");
        Assert.Equal(KelvarTimer.State.play, Timer.CurrentState);
    }

    /// <summary>Stops the timer and answers the cards screen with <paramref name="cards"/>.</summary>
    public void StopWithCards(int cards)
    {
        PressAndSettle("Play/btnEnd");
        Assert.Equal(KelvarTimer.State.cards, Timer.CurrentState);
        Press("Cards/Card/Numbers/btnCards" + cards);
        Settle();
    }

    public static AudioClip Clip(string name, double seconds) => AudioClip.FromBytes(name, Wav((int)(8000 * seconds)))!;

    static byte[] Wav(int frames)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2); w.Write(new byte[frames * 2]);
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public void Dispose()
    {
        AudioSystem.BackendOverride = null;
        Run.Dispose();
    }
}
