using Brennik.Engine.Audio;
using Brennik.Engine.Content;
using Brennik.Engine.Scene;

namespace Brennik.App.Tools.Timers;

/// <summary>
/// The game's own data for the escape-room timer, on the content scene's object named "TimerData":
/// background picture, sound players, atmosphere loops and their lengths, gong times, fanfare and the
/// questions. The star table comes from the game's texts and is read at run time.
/// </summary>
public sealed partial class KelvarTimerData : Component
{
    public const string ObjectName = "TimerData";

    public PictureAsset? backgroundImage;

    /// <summary>At least two: entries 0 and 1 take turns playing the loops; entry 0 also plays gong and fanfare.</summary>
    public AudioSource?[] audioSources = [];

    /// <summary>One atmosphere loop per phase, in order.</summary>
    public AudioClip?[] loopSounds = [];

    /// <summary>Seconds each phase lasts.</summary>
    public float[] loopDurations = [1800, 1800];

    public AudioClip? gong;

    /// <summary>Elapsed seconds at which the gong sounds, ascending.</summary>
    public float[] gongTimes = [3600, 4500, 5400];

    public AudioClip? fanfare;

    /// <summary>Asked after the cards, in order; may be empty.</summary>
    public QuestionInfo[] questionInfos = [];

    // The star table read from the game's texts and its read flag are run-time state of the timer's
    // behaviour, declared beside that behaviour.
}
