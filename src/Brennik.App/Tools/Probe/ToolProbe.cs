using System.Globalization;
using Brennik.App.App;
using Brennik.App.Tutorials;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tools.Probe;

/// <summary>
/// A tool that does nothing but show and record what its host did to it: the frames of its creation
/// hooks and of <see cref="Init"/>, how often <see cref="Init"/> ran and with which record, and the
/// presses of its own buttons. A game carries it in its feature list to prove the tool contract
/// through the real player. Like a timer it lowers the frame rate in <see cref="Init"/>, so leaving
/// it by the back key (which skips <see cref="ISpecialFeature.OnExit"/>) can be seen to leave it low.
/// </summary>
public sealed class ToolProbe : ISpecialFeature
{
    public const string PingId = "ping";
    public const string LeaveId = "leave";

    /// <summary>The status lines.</summary>
    public Text? status;

    [Transient] public long awakeFrame = -1, startFrame = -1, initFrame = -1;
    [Transient] public int initCount, presses;
    [Transient] public TutorialInfo? info;

    long Frame => Runtime?.Clock.FrameCount ?? -1;

    protected override void Awake()
    {
        awakeFrame = Frame;
        ShowStatus();
    }

    protected override void Start() => startFrame = Frame;

    public override void Init(TutorialInfo _info)
    {
        initCount++;
        initFrame = Frame;
        info = _info;
        Log.Info("ToolProbe.Init " + initCount.ToString(CultureInfo.InvariantCulture) + " at frame " + initFrame.ToString(CultureInfo.InvariantCulture));
        Game.SetFrameRate(FrameRate.low);
        ShowStatus();
    }

    public override void OnClick(string _id)
    {
        switch (_id)
        {
            case PingId:
                presses++;
                Game.PlayButtonSound();
                ShowStatus();
                break;
            case LeaveId:
                Game.PlayButtonSound();
                OnExit();
                break;
        }
    }

    void ShowStatus()
    {
        if (status == null) return;
        var inv = CultureInfo.InvariantCulture;
        string record = info == null
            ? "–"
            : info.variations.Length.ToString(inv) + " variations · " + info.specialFeatures.Length.ToString(inv) + " entries";
        status.Value = "Created in frame  " + awakeFrame.ToString(inv)
                       + "\nInit in frame  " + (initFrame < 0 ? "–" : initFrame.ToString(inv))
                       + "\nInit calls  " + initCount.ToString(inv)
                       + "\nRecord  " + record
                       + "\nPings  " + presses.ToString(inv)
                       + "\n\n" + (Object.Parent?.Name ?? "–") + "/" + Object.Name;
    }
}
