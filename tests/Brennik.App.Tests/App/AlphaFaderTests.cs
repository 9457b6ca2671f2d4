/*
 * Runs an AlphaFader in a headless app without scenes and checks alpha values, enabled flags and
 * callbacks over simulated time. The constructor puts the fader and its targets into the runtime;
 * each test then starts a fade, steps the host and reads the results. Callbacks made through
 * OnOverlay and OnGroups land in the shared calls list in order of arrival. xUnit builds a new
 * instance for each test, so the list, the run and the alphas start fresh.
 */
using Brennik.App.App;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tests.App;

public class AlphaFaderTests : IDisposable
{
    readonly AppRun run = new(loadScenes: false);
    readonly AlphaFader fader = new();
    readonly ImageView image = new();
    readonly WidgetGroup from = new();
    /// <summary>
    /// Starts invisible, so a cross-fade can be seen to leave it at 0 during the first half.
    /// </summary>
    readonly WidgetGroup to = new() { Alpha = 0 };
    readonly List<string> calls = new();

    public AlphaFaderTests()
    {
        run.Runtime.Add(new SceneObject("AlphaFader") { Components = { fader } });
        run.Runtime.Add(new SceneObject("toolOverlay") { Components = { image } });
        run.Runtime.Add(new SceneObject("from") { Components = { from } });
        run.Runtime.Add(new SceneObject("to") { Components = { to } });
        run.Host.Step(2);
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Three decimals in the invariant culture let the first test parse the time back after the '@'
    /// whatever the machine's locale.
    /// </summary>
    void OnOverlay(bool finished) => calls.Add("overlay:" + finished + "@" + run.Runtime.Clock.Time.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
    void OnGroups(WidgetGroup? a, WidgetGroup? b, bool finished) => calls.Add("groups:" + finished);

    [Fact]
    public void FadeOut_calls_the_midpoint_on_the_first_step_and_the_end_half_a_second_later()
    {
        Assert.False(fader.Enabled); // switched off while idle
        double start = run.Runtime.Clock.Time;
        fader.FadeOut(image, 0.5f, OnOverlay);
        Assert.True(image.Enabled);

        run.Host.Step();
        Assert.Single(calls);
        Assert.StartsWith("overlay:False", calls[0]);
        Assert.InRange(image.Color.A, 200, 255); // starts opaque and clears from there

        run.Host.StepSeconds(0.25);
        // Half of the 0.5 seconds has passed, so alpha is near 128; the wide range absorbs
        // whole-frame steps.
        Assert.InRange(image.Color.A, 80, 175);

        Assert.True(run.Host.StepUntil(() => calls.Count == 2, 1));
        double end = double.Parse(calls[1].Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.StartsWith("overlay:True", calls[1]);
        // The end is reported on a frame, so it may come slightly after 0.5 seconds.
        Assert.InRange(end - start, 0.49, 0.54);
        Assert.False(image.Enabled);
        Assert.Equal(0, image.Color.A);
        Assert.False(fader.Enabled);
    }

    [Fact]
    public void A_cross_fade_hides_the_old_group_then_shows_the_new_one_with_one_midpoint()
    {
        fader.Fade(from, to, 1f, OnGroups);
        // Each half of the one-second fade lasts 0.5 seconds, so at 0.25 the old group is about
        // half gone.
        run.Host.StepSeconds(0.25);
        Assert.InRange(from.Alpha, 0.4f, 0.6f);
        Assert.Equal(0f, to.Alpha);
        Assert.Empty(calls);

        // At 0.75 seconds the midpoint has passed and the new group is about half visible.
        run.Host.StepSeconds(0.5);
        Assert.Equal(new[] { "groups:False" }, calls);
        Assert.Equal(0f, from.Alpha);
        Assert.InRange(to.Alpha, 0.4f, 0.6f);

        run.Host.StepSeconds(0.3);
        Assert.Equal(new[] { "groups:False", "groups:True" }, calls);
        Assert.Equal(0f, from.Alpha);
        Assert.Equal(1f, to.Alpha);
    }

    [Fact]
    public void A_frame_longer_than_the_whole_cross_fade_ends_it_at_once_with_one_callback()
    {
        // Both halves fit into one step, so the midpoint call is dropped and only the end is
        // reported.
        fader.Fade(from, to, 0.01f, OnGroups);
        run.Host.Step();
        Assert.Equal(new[] { "groups:True" }, calls);
        Assert.Equal(0f, from.Alpha);
        Assert.Equal(1f, to.Alpha);
    }

    [Fact]
    public void A_new_fade_restarts_the_fader_and_the_old_callback_is_never_called()
    {
        var old = new List<bool>();
        fader.Fade(image, 0.5f, f => old.Add(f));
        run.Host.StepSeconds(0.1);
        fader.Fade(from, to, 0.5f, OnGroups);
        // One second outlasts both fades, so a surviving first callback would have shown up in
        // old.
        run.Host.StepSeconds(1);
        Assert.Empty(old);
        Assert.Equal(new[] { "groups:False", "groups:True" }, calls);
    }

    [Fact]
    public void An_end_callback_can_start_the_next_fade()
    {
        fader.FadeOut(image, 0.2f, finished =>
        {
            // The callback also runs at the midpoint with false; without this check the cross-fade
            // would start there too.
            if (finished) fader.Fade(from, to, 0.2f, OnGroups);
        });
        run.Host.StepSeconds(0.6);
        Assert.Equal(new[] { "groups:False", "groups:True" }, calls);
    }

    [Fact]
    public void An_overlay_fade_without_an_image_reports_to_its_own_callback_not_the_last_cross_fades()
    {
        fader.Fade(from, to, 0.2f, OnGroups);
        run.Host.StepSeconds(0.4);
        // Leaves only what the overlay fade reports, so a call to the earlier OnGroups would show.
        calls.Clear();

        fader.FadeOut(null, 0.2f, OnOverlay);
        run.Host.StepSeconds(0.4);
        Assert.Equal(new[] { "overlay:False", "overlay:True" }, calls.Select(c => c.Split('@')[0]));
        Assert.False(fader.Enabled);
    }
}
