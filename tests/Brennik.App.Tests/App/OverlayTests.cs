/*
 * Checks the fade overlay: when its callbacks fire, what a reversed or finished fade leaves
 * behind, and how long a full fade takes. Each test builds a ShellFixture, whose start flow has
 * already settled, then calls the static Overlay.Show and advances frames by hand through
 * f.Run.Host. Overlay.instance is shared static state, so the fixture has to exist before the
 * first call, and that first call passes an explicit opacity to start from a known point.
 */
using Brennik.App.App;

namespace Brennik.App.Tests.App;

public class OverlayTests
{
    [Fact]
    public void Showing_an_opaque_overlay_calls_back_on_the_next_step_not_at_once()
    {
        using var f = new ShellFixture();
        Overlay.Show(true, 1f, null);
        var calls = new List<bool>();
        Overlay.Show(true, on => calls.Add(on));
        Assert.Empty(calls);
        f.Run.Host.Step();
        Assert.Equal(new[] { true }, calls);
        // Five more opaque frames show that the callback is reported once and not on every frame.
        f.Run.Host.Step(5);
        Assert.Equal(new[] { true }, calls);
    }

    [Fact]
    public void Hiding_a_transparent_overlay_calls_back_at_once_and_deactivates_it()
    {
        using var f = new ShellFixture();
        Overlay.Show(true, 0f, null);
        Assert.True(Overlay.instance!.Object.ActiveSelf);
        var calls = new List<bool>();
        Overlay.Show(false, on => calls.Add(on));
        // No step has run since Show: a fade-out from opacity 0 has nothing left to do, so it
        // completes inside the call.
        Assert.Equal(new[] { false }, calls);
        Assert.False(Overlay.instance.Object.ActiveSelf);
    }

    [Fact]
    public void Reversing_a_fade_in_drops_its_callback_when_the_fade_out_completes()
    {
        using var f = new ShellFixture();
        var on = new List<bool>();
        var off = new List<bool>();
        Overlay.Show(true, 0f, v => on.Add(v));
        // 0.3 s is half of the 0.6 s fade, so alpha should be near 0.5; the range leaves room for
        // frame rounding.
        f.Run.Host.StepSeconds(0.3);
        float reversedAt = Overlay.instance!.alpha;
        Assert.InRange(reversedAt, 0.4f, 0.6f);

        Overlay.Show(false, v => off.Add(v));
        f.Run.Host.Step();
        Assert.True(Overlay.instance.alpha < reversedAt); // continues from where it was
        Assert.True(f.Run.Host.StepUntil(() => off.Count > 0, 1));
        // A further 30 frames of 1/30 s last longer than a whole fade, so a fade-in callback that
        // was still pending would show up in the list.
        f.Run.Host.Step(30);

        Assert.Empty(on);
        Assert.Equal(new[] { false }, off);
        Assert.False(Overlay.instance.Object.ActiveSelf);
        Assert.Null(Overlay.instance.callbackOn);
    }

    [Fact]
    public void A_full_fade_takes_the_fade_time()
    {
        using var f = new ShellFixture();
        var o = Overlay.instance!;
        Overlay.Show(true, 0f, null);
        f.Run.Host.StepSeconds(0.5);
        Assert.False(o.fadedOut);
        // 0.5 s plus 0.1 s is the whole 0.6 s fade; the extra 1/60 s is a margin for rounding.
        f.Run.Host.StepSeconds(0.1 + 1 / 60.0);
        Assert.Equal(1f, o.alpha);
        Assert.Equal(255, o.image!.Color.A);
        Assert.Equal(0, o.image.Color.R + o.image.Color.G + o.image.Color.B);
    }

    [Fact]
    public void A_callback_that_asks_for_the_next_fade_is_not_lost()
    {
        using var f = new ShellFixture();
        Overlay.Show(true, 1f, null);
        var second = new List<bool>();
        // The callback calls Show while it is itself being reported. If the overlay cleared its
        // stored callback after invoking it, the new one would be erased and second would stay
        // empty.
        Overlay.Show(true, _ => Overlay.Show(true, v => second.Add(v)));
        f.Run.Host.Step(3);
        Assert.Equal(new[] { true }, second);
    }

    [Fact]
    public void A_fade_out_that_ends_at_once_leaves_no_opaque_moment_for_the_next_fade_in()
    {
        using var f = new ShellFixture();
        Overlay.Show(true, 1f, null); // opaque: the moment is reported on the next step
        Overlay.Show(false, 0f, null); // gone again before that step
        var on = new List<bool>();
        Overlay.Show(true, 0f, v => on.Add(v));
        f.Run.Host.Step();
        // The fade-in has only just begun, so a callback here could only come from the opaque
        // state set two calls earlier.
        Assert.Empty(on);
        Assert.True(f.Run.Host.StepUntil(() => on.Count > 0, 1));
        Assert.Equal(1f, Overlay.instance!.alpha);
    }

    [Fact]
    public void A_fade_out_from_a_given_opacity_on_a_hidden_overlay_runs_and_reports()
    {
        using var f = new ShellFixture();
        Overlay.Show(false, 0f, null);
        Assert.False(Overlay.instance!.Object.ActiveSelf);
        var off = new List<bool>();
        // The given opacity takes precedence over the hidden state: the object becomes active
        // again and fades out from 0.5.
        Overlay.Show(false, 0.5f, v => off.Add(v));
        Assert.True(Overlay.instance.Object.ActiveSelf);
        Assert.True(f.Run.Host.StepUntil(() => off.Count > 0, 1));
        Assert.Equal(new[] { false }, off);
        Assert.False(Overlay.instance.Object.ActiveSelf);
    }
}
