/*
 * Checks the tap-driven test mode and the offline notice, both of which keep their state in
 * statics. AppRun's constructor calls AppStatics.ResetAll, so each test creates its run before it
 * adds listeners or reads a mode. The test-mode tests go through StartTestMode, and those that tap
 * use TapAt to click at chosen app times. The network test flips ForcedOffline instead and lets
 * the tester notice during the next steps.
 */
using Brennik.App.App;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tests.App;

public class DeviceStateTests
{
    /// <summary>
    /// Stores the mode before the host exists, because the manager reads it when created; null
    /// leaves the setting unwritten. The caller owns the returned run and must dispose it.
    /// </summary>
    static (AppRun Run, TestModeManager Manager, Text Indicator) StartTestMode(int? stored = null)
    {
        var run = new AppRun(s => { if (stored is int v) s.SetInt("testmode", v); }, loadScenes: false);
        // A text no mode produces, so a later match proves that the manager wrote the indicator,
        // even for the empty text of none.
        var indicator = new Text { Value = "unset" };
        var manager = new TestModeManager { indicator = indicator };
        run.Runtime.Add(new SceneObject("TestMode") { Components = { manager, indicator } });
        run.Host.Step();
        return (run, manager, indicator);
    }

    /// <summary>Taps at the given app times (seconds from now).</summary>
    static void TapAt(AppRun run, TestModeManager manager, params double[] times)
    {
        // Times count from this moment, not from the previous tap, so they must be given in
        // ascending order.
        double start = run.Runtime.Clock.Time;
        foreach (var t in times)
        {
            // The small tolerance keeps floating-point rounding in the clock from delaying a tap
            // by a frame.
            run.Host.StepUntil(() => run.Runtime.Clock.Time >= start + t - 1e-6);
            manager.OnClick();
        }
    }

    /// <summary>
    /// In the nine-tap row the first four lapse during the pause, and the five from 2.7 to 3.1 make
    /// one change. The ten-tap row makes two, none to norvale to quillon.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0.2, 0.4, 0.6 }, TestMode.none)]                  // four taps are not enough
    [InlineData(new[] { 0, 0.2, 0.4, 0.6, 0.8 }, TestMode.norvale)]          // five within two seconds
    [InlineData(new[] { 0, 0.5, 1.0, 1.5, 2.1 }, TestMode.none)]             // the fifth just after two seconds
    [InlineData(new[] { 0, 0.2, 0.4, 0.6, 2.7 }, TestMode.none)]             // a pause: the fifth tap starts a new count
    [InlineData(new[] { 0, 0.2, 0.4, 0.6, 2.7, 2.8, 2.9, 3.0, 3.1 }, TestMode.norvale)]
    [InlineData(new[] { 0, 0.1, 0.2, 0.3, 0.4, 0.5, 0.6, 0.7, 0.8, 0.9 }, TestMode.quillon)] // a sixth tap starts the next count
    public void Taps_change_the_mode_only_five_at_a_time_within_two_seconds(double[] taps, TestMode expected)
    {
        var (run, manager, indicator) = StartTestMode();
        using var _ = run;
        var told = new List<TestMode>();
        TestModeManager.OnModeChange.Add(m => told.Add(m));

        TapAt(run, manager, taps);

        Assert.Equal(expected, TestModeManager.mode);
        Assert.Equal(TestModeManager.IndicatorText(expected), indicator.Value);
        Assert.Equal((int)expected, run.Runtime.Settings.GetInt("testmode"));
        Assert.Equal(expected != TestMode.none, Brennik.App.Content.Paths.testMode); // the catalogue's test folder
        // One notification per change: none for an unchanged mode, one on reaching norvale, two on
        // reaching quillon.
        Assert.Equal(expected == TestMode.none ? 0 : expected == TestMode.norvale ? 1 : 2, told.Count);
    }

    [Fact]
    public void The_modes_cycle_and_show_their_indicator_texts()
    {
        var (run, manager, indicator) = StartTestMode();
        using var _ = run;
        var seen = new List<(TestMode, string)>();
        for (int round = 0; round < 3; round++)
        {
            TapAt(run, manager, 0, 0.1, 0.2, 0.3, 0.4);
            seen.Add((TestModeManager.mode, indicator.Value));
            // Longer than the two-second window, so taps of one round cannot count towards the
            // next.
            run.Host.StepSeconds(2.5);
        }
        Assert.Equal(new[] { (TestMode.norvale, "TEST (norvale)"), (TestMode.quillon, "TEST (internal)"), (TestMode.none, "") }, seen);
    }

    /// <summary>
    /// Stored numbers do not follow the cycle order: norvale comes first but is 2, quillon second
    /// but is 1. Out-of-range and missing values give none.
    /// </summary>
    [Theory]
    [InlineData(2, TestMode.norvale)]
    [InlineData(1, TestMode.quillon)]
    [InlineData(3, TestMode.none)]
    [InlineData(-1, TestMode.none)]
    [InlineData(null, TestMode.none)]
    public void The_stored_mode_is_read_when_created(int? stored, TestMode expected)
    {
        var (run, _, indicator) = StartTestMode(stored);
        using var __ = run;
        Assert.Equal(expected, TestModeManager.mode);
        Assert.Equal(TestModeManager.IndicatorText(expected), indicator.Value);
    }

    [Fact]
    public void Losing_the_network_shows_the_notice_and_tells_the_listeners_once()
    {
        using var run = new AppRun(loadScenes: false);
        var notice = new SceneObject("OfflineNotice");
        var told = new List<bool>();
        // Added before the tester enters the runtime, so its first report is heard as well.
        OnlineTester.onChange.Add(v => told.Add(v));
        run.Runtime.Add(notice);
        run.Runtime.Add(new SceneObject("global") { Components = { new OnlineTester { messageObject = notice } } });
        run.Host.Step(3);
        Assert.True(OnlineTester.online);
        Assert.False(notice.ActiveSelf);

        run.Runtime.Online.ForcedOffline = true;
        run.Host.Step(5);
        Assert.False(OnlineTester.online);
        Assert.True(notice.ActiveSelf);

        run.Runtime.Online.ForcedOffline = false;
        run.Host.Step(5);
        Assert.False(notice.ActiveSelf);
        // The first true is the initial report at start, which is also why "now online" is logged
        // twice but "now offline" once. Five steps in each state add no repeats.
        Assert.Equal(new[] { true, false, true }, told);
        Assert.Equal(1, AppRun.LogCount("OnlineTester: now offline"));
        Assert.Equal(2, AppRun.LogCount("OnlineTester: now online"));
    }
}
