/*
 * Feeds the Kelvar timer missing or damaged content and checks that it logs the lack and stays
 * usable. TimerRig sets the tool up, either without data or after a damage action has altered the
 * data, and the tests then play through it by presses and host steps. GetData is also called
 * directly for the cases that need no running tool.
 */
using Brennik.App.Tests.App;
using Brennik.App.Tools.Timers;
using Brennik.App.Tutorials;
using Brennik.Engine.Scene;

namespace Brennik.App.Tests.Tools.Timers;

/// <summary>Content that is missing or short: a log line and a tool that can still be left, never a crash.</summary>
public class KelvarTimerFaultTests
{
    [Fact]
    public void Without_its_data_the_tool_logs_cannot_start_and_can_be_left()
    {
        using var rig = new TimerRig(withData: false);
        Assert.True(AppRun.LogHas("Get KelvarTimerData: obj == null"));
        Assert.False(rig.Timer.btnStart!.IsInteractable());
        // Calls the handler past the disabled button: even then the state must stay at start and
        // the clock at 00:00.
        rig.Timer.OnClick("start");
        rig.Host.StepSeconds(2);
        Assert.Equal(KelvarTimer.State.start, rig.Timer.CurrentState);
        Assert.Equal("00:00", rig.TimeShown);
        rig.Press("btnLeave");
        // The first press only opens the question whether to leave; this one confirms it, and a
        // single exit must be recorded.
        rig.Press("SureExit/Card/btnLeave");
        Assert.Single(rig.Exited);
        Assert.DoesNotContain(Brennik.Engine.Logging.Log.Snapshot(), e => e.Message.Contains("Exception"));
    }

    [Fact]
    public void A_missing_record_or_component_is_named_in_the_log()
    {
        Assert.Null(KelvarTimer.GetData(null));
        Assert.True(AppRun.LogHas("Get KelvarTimerData: _info == null"));
        // The object has the expected name but carries no KelvarTimerData, so the lookup gets past
        // the name and fails at the component.
        var info = new TutorialInfo { specialObjects = [new SceneObject(KelvarTimerData.ObjectName)] };
        Assert.Null(KelvarTimer.GetData(info));
        Assert.True(AppRun.LogHas("Get KelvarTimerData: component == null"));
    }

    /// <summary>
    /// Each row pairs a label with the change made to otherwise complete data. The label also
    /// steers an assert in the test, so its wording matters.
    /// </summary>
    public static TheoryData<string, Action<KelvarTimerData>> ShortData => new()
    {
        { "one sound source", d => d.audioSources = [d.audioSources[0]] },
        { "no sound sources", d => d.audioSources = [] },
        { "no loops", d => d.loopSounds = [] },
        { "no gong, no fanfare, no durations", d => { d.gong = null; d.fanfare = null; d.loopDurations = []; } },
        { "empty entries", d => { d.audioSources = [null, d.audioSources[1]]; d.loopSounds = [null, d.loopSounds[1]]; } },
    };

    [Theory]
    [MemberData(nameof(ShortData))]
    public void Short_data_still_times_a_whole_game(string what, Action<KelvarTimerData> damage)
    {
        using var rig = new TimerRig(damage);
        // Matches "one sound source" and "no sound sources". The row with empty entries keeps two
        // array places, so the length warning is not expected there.
        if (what.Contains("source")) Assert.True(AppRun.LogHas("KelvarTimer: data.audioSources.Length < 2"), what);
        rig.StartPlaying();
        float started = rig.Timer.GetCounter();
        rig.Host.StepSeconds(10);
        // Ten seconds of stepping must count as ten within a tenth, so missing sounds do not hold
        // up the clock.
        Assert.InRange(rig.Timer.GetCounter() - started, 9.9f, 10.1f);
        rig.StopWithCards(1);
        rig.PressAndSettle("Question/btnYes");
        rig.PressAndSettle("Question/btnYes");
        rig.Host.StepSeconds(2);
        Assert.Equal(KelvarTimer.State.stars, rig.Timer.CurrentState);
        Assert.Equal(5 + 1 + 2, rig.Timer.NumStars);
    }

    [Fact]
    public void A_result_without_the_games_icon_keeps_the_cover_and_says_so()
    {
        // Without question infos there is nowhere to take the icon from, although the package
        // itself is selected and listed.
        using var rig = new TimerRig(d => d.questionInfos = []);
        Brennik.App.App.Game.selectedPackage = "kelvar_escape";
        var package = new Brennik.App.Content.PackageData { id = "kelvar_escape" };
        Brennik.App.Content.PackageList.packages.Add(package);
        try
        {
            rig.StartPlaying();
            rig.StopWithCards(0);
            Assert.Null(rig.Timer.imgBoxShare!.Sprite);
            Assert.True(AppRun.LogHas("KelvarTimer: no icon for package kelvar_escape"));
        }
        finally { Brennik.App.Content.PackageList.packages.Remove(package); }
    }
}
