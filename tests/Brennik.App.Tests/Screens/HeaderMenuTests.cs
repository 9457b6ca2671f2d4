/*
 * Checks which buttons are shown on the list and on the screens opened from its menu, and that
 * those screens cost nothing while idle. Every test starts from OnTheList and disposes the run it
 * returns. The theories take their path as comma-separated button ids, pressed in order.
 */
using Brennik.App.App;
using Brennik.App.Tests.App;

namespace Brennik.App.Tests.Screens;

public class HeaderMenuTests
{
    static AppRun OnTheList()
    {
        // All three values are needed: without the acceptance the run would stop at the legal
        // notice instead of the list.
        var run = new AppRun(s => { s.SetString("locale", "en"); s.SetInt("legal_v2_en", 1); s.SetInt("introtutorial_en", 1); });
        Assert.True(run.StepUntilSettled());
        run.Host.StepSeconds(0.25);
        return run;
    }

    /// <summary>
    /// The result follows the order of this array, not the layout on screen, so expected arrays
    /// must use the same order. A button whose id is missing here goes unnoticed.
    /// </summary>
    static string[] ShownButtons(AppRun run) =>
        new[] { "menu", "home", "search", "tutorial", "language", "credits", "legal", "back", "exit", "next" }.Where(run.IsShown).ToArray();

    [Theory]
    [InlineData("", new[] { "menu", "search" })]
    [InlineData("menu", new[] { "menu", "search", "tutorial", "language", "credits", "legal" })]
    [InlineData("menu,menu", new[] { "menu", "search" })]
    [InlineData("menu,legal", new[] { "back" })]                 // the notice read from the menu: only back
    [InlineData("menu,credits", new[] { "back" })]               // the credits' own back; the bar is gone
    [InlineData("menu,tutorial", new[] { "exit", "next" })]
    [InlineData("menu,language", new[] { "back" })]              // accepted, so the list offers its back
    public void The_bar_shows_the_buttons_of_the_current_screen(string presses, string[] expected)
    {
        using var run = OnTheList();
        // Dropping empty entries turns "" into no presses at all; otherwise Split would give one
        // empty id to press.
        foreach (var id in presses.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            run.Press(id);
            run.Host.Step(2);
            run.StepUntilSettled();
            run.Host.StepSeconds(0.25);
        }
        Assert.Equal(expected, ShownButtons(run));
    }

    [Fact]
    public void Back_from_the_notice_read_from_the_menu_returns_to_the_list_with_the_bar_and_keeps_the_acceptance()
    {
        using var run = OnTheList();
        run.Press("menu");
        run.Host.StepSeconds(0.25);
        run.PressAndSettle("legal");
        run.Host.StepSeconds(0.25);
        run.PressAndSettle("back");
        run.Host.StepSeconds(0.25);
        Assert.Equal(ScreenID.tutorialSelection, ScreenDriver.Current);
        Assert.Equal(new[] { "menu", "search" }, ShownButtons(run));
        Assert.Equal(1, run.Runtime.Settings.GetInt("legal_v2_en"));
        Assert.True(ScreenDriver.Screen<LegalSelection>(ScreenID.legalSelection).showButtons == false);
    }

    // Idle screens must neither allocate nor ask for redraws: the bar used to hide and show its buttons
    // ten times a second, which redrew an idle window as often.
    [Theory]
    [InlineData("")]
    [InlineData("menu")]
    [InlineData("menu,legal")]
    [InlineData("menu,tutorial")]
    [InlineData("menu,credits")]
    [InlineData("menu,language")]
    public void An_idle_screen_runs_its_frames_without_allocating_or_redrawing(string presses)
    {
        using var run = OnTheList();
        foreach (var id in presses.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            run.Press(id);
            run.Host.Step(2);
            run.StepUntilSettled();
        }
        // One second of frames runs first, so that work left over from opening the screen is not
        // measured.
        run.Host.StepSeconds(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int redraws = 0;
        // Sixty frames of 1/30 s cover two seconds, in which a bar redrawing ten times a second
        // would ask about twenty times. The loop itself must not allocate, since the byte count
        // covers everything on this thread.
        for (int i = 0; i < 60; i++)
        {
            run.Runtime.RunFrame(1 / 30f);
            if (!run.Runtime.NeedsRedraw) continue;
            redraws++;
            // A requested redraw is also rendered, so what it allocates counts too.
            run.Runtime.Render(run.Host.Renderer);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, redraws);
    }
}
