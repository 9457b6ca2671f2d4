/*
 * Plays the timer on a headless host and checks its count, sounds, screen changes and star result.
 * A run goes from the start button through a half-second screen change and a lead-in below zero to
 * the count, then to the cards, the questions and the stars. Time moves only when the host steps,
 * and RecordingAudio keeps each voice so that sounds can be counted afterwards. Many expected
 * numbers come from TimerRig's default data (loops of 3 and 2 s, gongs at 2 and 4 s, two
 * questions, two star rows), so a change there shifts the results here.
 */
using Brennik.App.Tests.App;
using Brennik.App.Tools.Timers;
using Brennik.Engine.Audio;

namespace Brennik.App.Tests.Tools.Timers;

public class KelvarTimerTests
{
    [Fact]
    public void The_lead_in_shows_zero_then_the_loops_follow_the_phases_and_the_gongs_sound_once_each()
    {
        using var rig = new TimerRig();
        Assert.Equal(KelvarTimer.State.start, rig.Timer.CurrentState);
        Assert.Equal("00:00", rig.TimeShown);
        // A frame therefore lasts 1/15 s, about 0.067 s, which is why the ranges below allow 0.07
        // s after each due time.
        Assert.Equal(15, rig.Run.Runtime.Clock.TargetFrameRate);

        rig.StartPlaying();
        Assert.True(rig.Timer.GetCounter() < 0);
        rig.Host.StepUntil(() => rig.Timer.GetCounter() >= -0.1f);
        Assert.Equal("00:00", rig.TimeShown);               // the whole lead-in shows zero
        Assert.Equal(0, rig.Timer.Phase);
        Assert.Empty(rig.Audio.Voices);

        // Phase 0 is the silent lead-in. From then on phase n plays clip n - 1, and the two
        // sources take turns: 0, 1, then 0 again.
        rig.Host.StepUntil(() => rig.Timer.Phase == 1);
        Assert.InRange(rig.Timer.GetCounter(), 0, 0.07);
        Assert.Same(rig.Loops[0], rig.Source(0).Clip);
        Assert.True(rig.Source(0).IsPlaying && rig.Source(0).Loop);

        rig.Host.StepUntil(() => rig.Audio.Count(rig.Gong) == 1);
        Assert.InRange(rig.Timer.GetCounter(), 2, 2.07);

        rig.Host.StepUntil(() => rig.Timer.Phase == 2);
        Assert.InRange(rig.Timer.GetCounter(), 3, 3.07);       // loop 1 after the 3 s of phase 0
        Assert.Same(rig.Loops[1], rig.Source(1).Clip);
        // The incoming loop has full volume from its first frame; only the outgoing one is faded.
        Assert.Equal(1f, rig.Source(1).Volume);
        // The outgoing loop fades out linearly over 0.6 s, then stops.
        rig.Host.StepSeconds(0.3);
        // Half the fade is over, so the volume is near 0.5. The range allows for whole frames:
        // five of them give 1 - 0.333 / 0.6 = 0.44.
        Assert.InRange(rig.Source(0).Volume, 0.25f, 0.6f);
        Assert.True(rig.Source(0).IsPlaying);
        rig.Host.StepSeconds(0.4);
        Assert.False(rig.Source(0).IsPlaying);

        rig.Host.StepUntil(() => rig.Timer.Phase == 3);
        Assert.InRange(rig.Timer.GetCounter(), 5, 5.07);       // loop 2 after 3 + 2 s
        Assert.Same(rig.Loops[2], rig.Source(0).Clip);
        rig.Host.StepSeconds(10);
        Assert.Equal(3, rig.Timer.Phase);                      // no more loops than clips
        Assert.Equal(2, rig.Audio.Count(rig.Gong));            // gongs at 2 and 4 s, once each
        // The count is just past 5 + 10 = 15 s, and a started second is rounded up to 16.
        Assert.Equal("00:16", rig.TimeShown);
    }

    [Fact]
    public void Pause_holds_the_count_and_the_loop_and_continue_goes_on_from_there()
    {
        using var rig = new TimerRig();
        rig.StartPlaying();
        rig.Host.StepUntil(() => rig.Timer.GetCounter() >= 1.5f);
        Assert.Equal("Pause", rig.Timer.btnPause!.Object.GetComponentInChildren<Brennik.Engine.Ui.Text>()!.Value);

        rig.Press("Play/btnPause");
        float held = rig.Timer.GetCounter();
        rig.Host.StepSeconds(30);
        // Compared without tolerance: not one of the paused frames may add to the count.
        Assert.Equal(held, rig.Timer.GetCounter());
        Assert.False(rig.Source(0).IsPlaying);
        Assert.Equal("Continue", rig.Timer.btnPause!.Object.GetComponentInChildren<Brennik.Engine.Ui.Text>()!.Value);
        // isTimerRunning stays true through a pause, as the timer is started and not yet stopped;
        // IsPaused tells the two cases apart.
        Assert.True(rig.Timer.isTimerRunning());

        rig.Press("Play/btnPause");
        rig.Host.StepSeconds(1);
        Assert.InRange(rig.Timer.GetCounter(), held + 0.99f, held + 1.01f);
        Assert.True(rig.Source(0).IsPlaying);
        Assert.Equal("Pause", rig.Timer.btnPause!.Object.GetComponentInChildren<Brennik.Engine.Ui.Text>()!.Value);
    }

    [Fact]
    public void A_stopped_timer_keeps_its_loop_sounding_past_the_clip_end_and_a_paused_one_stays_silent()
    {
        var shortLoop = TimerRig.Clip("short_loop", 1.5);
        using var rig = new TimerRig(d => d.loopSounds = [shortLoop]);
        rig.StartPlaying();
        rig.Host.StepUntil(() => rig.Timer.Phase == 1);

        // Paused within a change's length of the clip's end: the loop must not start afresh on the other source.
        Assert.True(rig.Host.StepUntil(() => rig.Source(0).Time > 1.0, 30));
        // More than 1.0 s of the 1.5 s clip has played, so less than 0.5 s is left, which is
        // shorter than the 0.6 s of a loop change.
        rig.Press("Play/btnPause");
        rig.Host.StepSeconds(2);
        Assert.False(rig.Source(0).IsPlaying || rig.Source(1).IsPlaying);
        // A fresh start on the other source would have created a second voice for this clip.
        Assert.Equal(1, rig.Audio.Count(shortLoop));

        rig.Press("Play/btnPause");
        rig.Host.Step();
        Assert.True(rig.Source(0).IsPlaying);

        // Stopped: the count holds, the loop goes on across its end on the other source.
        rig.PressAndSettle("Play/btnEnd");
        rig.Host.StepSeconds(3);
        Assert.True(rig.Source(0).IsPlaying || rig.Source(1).IsPlaying);
        // Three seconds outlast the 1.5 s clip, so the loop must have been started again, which
        // shows as a further voice.
        Assert.True(rig.Audio.Count(shortLoop) >= 2);
    }

    [Fact]
    public void Sixty_minutes_of_frames_show_the_exact_time()
    {
        using var rig = new TimerRig();
        rig.StartPlaying();
        // Measuring from the first frame at or past zero keeps the lead-in and the screen change
        // out of the comparison.
        rig.Host.StepUntil(() => rig.Timer.GetCounter() >= 0);
        double from = rig.Run.Runtime.Clock.Time;
        float counter0 = rig.Timer.GetCounter();
        // At 15 frames a second this is 54,000 steps, enough for rounding errors of single frames
        // to add up visibly.
        rig.Host.StepSeconds(3600);
        double elapsed = rig.Run.Runtime.Clock.Time - from;
        // A float summing 1/15 s frames would be off by about half a second here.
        Assert.InRange(rig.Timer.GetCounter() - counter0, elapsed - 0.001, elapsed + 0.001);
        Assert.Equal(TimerText.Ceil(rig.Timer.GetCounter()), rig.TimeShown);
        // The last digit stays open because the count began up to one frame past zero: 3600.05 s,
        // for example, rounds up to 60:01.
        Assert.StartsWith("60:0", rig.TimeShown);
    }

    [Fact]
    public void Clicks_during_the_half_second_screen_change_are_ignored()
    {
        using var rig = new TimerRig();
        rig.Press("Start/btnStart");
        rig.Host.Step();
        Assert.True(rig.Timer.IsFading);
        // These calls go straight to OnClick, so the timer itself has to drop them while IsFading
        // is true. Otherwise the leave panel would open or the tool would exit in the middle of
        // the change.
        rig.Timer.OnClick("leave");
        rig.Timer.OnClick("home");
        Assert.False(rig.Timer.SureExit!.ActiveSelf);
        Assert.Empty(rig.Exited);
        rig.Host.StepSeconds(0.5);
        Assert.False(rig.Timer.IsFading);
        Assert.Equal(KelvarTimer.State.play, rig.Timer.CurrentState);
        Assert.False(rig.Timer.overlay!.Object.ActiveSelf);
    }

    [Fact]
    public void The_screen_change_darkens_switches_under_full_black_and_brightens_in_half_a_second()
    {
        using var rig = new TimerRig();
        rig.Press("Start/btnStart");
        var alphas = new List<int>();
        var states = new List<KelvarTimer.State>();
        // The loop ends when the overlay is hidden; the limit of 10 keeps an overlay that never
        // goes away from hanging the test.
        for (int i = 0; i < 10 && rig.Timer.overlay!.Object.ActiveSelf; i++)
        {
            rig.Host.Step();
            alphas.Add(rig.Timer.overlay.Color.A);
            states.Add(rig.Timer.CurrentState);
        }
        // 15 frames a second: about 7 frames of change, start screen until fully black, then the timer.
        Assert.InRange(alphas.Count, 7, 9);
        int black = alphas.IndexOf(255);
        // Rules out two failures at once: -1 would mean the overlay never got fully black, 0 that
        // it was black without darkening first.
        Assert.True(black > 0);
        Assert.All(states.Take(black), s => Assert.Equal(KelvarTimer.State.start, s));
        // The first fully black frame already belongs to the timer, so the switch happens in that
        // very frame and is never seen.
        Assert.All(states.Skip(black), s => Assert.Equal(KelvarTimer.State.play, s));
        // A list equal to its sorted self never steps back: alpha may not fall before black, nor
        // rise after it in the next check.
        Assert.Equal(alphas.Take(black + 1).OrderBy(a => a), alphas.Take(black + 1));
        Assert.Equal(alphas.Skip(black).OrderByDescending(a => a), alphas.Skip(black));
    }

    [Fact]
    public void A_played_game_gives_stars_for_time_cards_and_answers_and_back_steps_through_the_questions()
    {
        using var rig = new TimerRig();
        rig.StartPlaying();
        rig.Host.StepSeconds(65);
        // Three cards select the fourth star count of each row: 4 from the one-hour row and 1 from
        // the row without a limit. The better of the two counts.
        rig.StopWithCards(3);
        Assert.Equal(KelvarTimer.State.question, rig.Timer.CurrentState);
        Assert.Equal("Did you solve the lock without a hint?", rig.Timer.txtQuestion!.Value);
        float stopped = rig.Timer.GetCounter();
        rig.Host.StepSeconds(5);
        Assert.Equal(stopped, rig.Timer.GetCounter());          // stopped: the cards and questions take no time
        // The loop may sit on either source by now, so the test asks the timer which one is
        // current.
        Assert.True(rig.Source(rig.Timer.CurrentLoopSource).IsPlaying);   // the atmosphere goes on

        rig.PressAndSettle("Question/btnYes");                  // +1
        Assert.Equal("Did you find the hidden key?", rig.Timer.txtQuestion!.Value);
        rig.PressAndSettle("Question/btnNo");                   // -1
        Assert.Equal(KelvarTimer.State.stars, rig.Timer.CurrentState);
        // 3 cards within the hour: 4 stars; +1 -1 from the answers.
        Assert.Equal(4, rig.Timer.NumStars);
        Assert.Equal("You earned 4 stars.", rig.Timer.txtStars!.Value);
        Assert.Equal("01:05", rig.Timer.txtTimerStars!.Value);
        Assert.Equal("4 stars in 01:05!", rig.Timer.txtStarsShare!.Value);
        Assert.Equal(4, rig.Timer.stars.Count(s => s!.Object.ActiveSelf));
        // The share card has its own set of stars, which must be filled along with those of the
        // result screen.
        Assert.Equal(4, rig.Timer.starsShare.Count(s => s!.Object.ActiveSelf));
        // The fanfare waits: it is still silent when the screen change ends and sounds once within
        // the next 1.3 s.
        Assert.Equal(0, rig.Audio.Count(rig.Fanfare));
        rig.Host.StepSeconds(1.3);
        Assert.Equal(1, rig.Audio.Count(rig.Fanfare));

        // Back: the last question, the first, then the cards, which no longer lead back to the timer.
        rig.PressAndSettle("Stars/Buttons/btnBack");
        Assert.Equal("Did you find the hidden key?", rig.Timer.txtQuestion!.Value);
        rig.PressAndSettle("Question/btnBack");
        Assert.Equal("Did you solve the lock without a hint?", rig.Timer.txtQuestion!.Value);
        rig.PressAndSettle("Question/btnBack");
        Assert.Equal(KelvarTimer.State.cards, rig.Timer.CurrentState);
        Assert.False(rig.Timer.btnBackCards!.Object.ActiveSelf);

        // A second round of answers replaces the first.
        rig.Press("Cards/Card/Numbers/btnCards0");
        rig.Settle();
        rig.PressAndSettle("Question/btnYes");
        rig.PressAndSettle("Question/btnYes");
        // No cards give 5, the two yes answers 1 and 2. The total of 8 shows that the answers may
        // lift it above the table's best value.
        Assert.Equal(5 + 1 + 2, rig.Timer.NumStars);
    }

    /// <summary>
    /// With 11 cards the one-hour row gives 1 star and the row without a limit 0, so the better one
    /// still leaves 1. Ten cards give 1 in both rows, no cards 5.
    /// </summary>
    [Theory]
    [InlineData(11, "You earned 1 star.", 1)]     // the last column, 11 cards or more
    [InlineData(10, "You earned 1 star.", 1)]
    [InlineData(0, "You earned 5 stars.", 5)]
    public void Without_questions_the_cards_lead_straight_to_the_result_and_back_returns_to_them(int cards, string sentence, int stars)
    {
        // An empty question list makes the cards screen lead directly to the stars.
        using var rig = new TimerRig(d => d.questionInfos = []);
        rig.StartPlaying();
        rig.StopWithCards(cards);
        Assert.Equal(KelvarTimer.State.stars, rig.Timer.CurrentState);
        Assert.Equal(sentence, rig.Timer.txtStars!.Value);
        Assert.Equal(stars, rig.Timer.stars.Count(s => s!.Object.ActiveSelf));

        rig.PressAndSettle("Stars/Buttons/btnBack");
        Assert.Equal(KelvarTimer.State.cards, rig.Timer.CurrentState);
        Assert.False(rig.Timer.btnBackCards!.Object.ActiveSelf);
    }

    [Fact]
    public void From_the_cards_screen_back_returns_to_the_running_timer_until_the_players_went_further()
    {
        using var rig = new TimerRig();
        rig.StartPlaying();
        rig.Host.StepSeconds(2);
        rig.PressAndSettle("Play/btnEnd");
        float stopped = rig.Timer.GetCounter();
        // Stopping is not final while the cards screen is open: going back takes up the same count
        // instead of starting a new one.
        rig.PressAndSettle("Cards/btnBackCards");
        Assert.Equal(KelvarTimer.State.play, rig.Timer.CurrentState);
        rig.Host.StepSeconds(1);
        // Only a lower bound is checked, since frames from the brightening half of the screen
        // change may count as well.
        Assert.True(rig.Timer.GetCounter() > stopped + 0.9f);
    }

    [Theory]
    [InlineData(0, 0, "You earned 0 stars.")]
    [InlineData(1, 1, "You earned 1 star.")]
    [InlineData(2, 2, "You earned 2 stars.")]
    [InlineData(-3, 0, "You earned 0 stars.")]     // answers may take more stars than the table gave
    public void The_total_picks_the_sentence_and_never_shows_fewer_than_no_stars(int bonus, int shown, string sentence)
    {
        // Works on a copy, as StandardTexts is shared by the tests. A row with time 0 has no
        // limit, and its zeros leave the answer's bonus as the whole total.
        var texts = new Dictionary<string, string>(TimerRig.StandardTexts) { ["TIMER_DATA_0"] = "0|0|0|0|0|0|0|0|0|0|0|0|0" };
        // The standard second row would give 1 star for two cards and shift each expected total.
        texts.Remove("TIMER_DATA_1");
        using var rig = new TimerRig(d => d.questionInfos = [new QuestionInfo { locaID = "Q1", starsYes = bonus }], texts: texts);
        rig.StartPlaying();
        rig.StopWithCards(2);
        rig.PressAndSettle("Question/btnYes");
        // The floor applies to NumStars itself, not just to the drawn stars: 0 - 3 is reported as
        // 0.
        Assert.Equal(shown, rig.Timer.NumStars);
        Assert.Equal(sentence, rig.Timer.txtStars!.Value);
        Assert.Equal(shown, rig.Timer.stars.Count(s => s!.Object.ActiveSelf));
    }

    [Fact]
    public void Home_leaves_with_the_frame_rate_back_and_the_sounds_stopped_and_the_leave_panel_asks_first()
    {
        using var rig = new TimerRig();
        rig.StartPlaying();
        rig.Host.StepSeconds(1.5);
        Assert.True(rig.Source(0).IsPlaying);

        rig.Press("btnLeave");
        Assert.True(rig.Timer.SureExit!.ActiveSelf);
        rig.Press("SureExit/Card/btnStay");
        Assert.False(rig.Timer.SureExit.ActiveSelf);
        // Staying only closes the panel; the exit event must not have been raised.
        Assert.Empty(rig.Exited);

        rig.Press("btnLeave");
        rig.Press("SureExit/Card/btnLeave");
        Assert.Equal(new[] { rig.Timer }, rig.Exited);
        // The timer lowered the rate to 15 frames a second for itself, so leaving has to put back
        // 30 for the rest of the app.
        Assert.Equal(30, rig.Run.Runtime.Clock.TargetFrameRate);
        Assert.False(rig.Source(0).IsPlaying);

        // The host then destroys the tool; whatever still sounded on the game's sources stops with it.
        rig.Source(1).Play();
        // The sources belong to the game's content object, not to the tool. Destroying the tool
        // does not remove them, so the timer has to silence them as it goes.
        rig.Tool.Destroy();
        rig.Host.Step();
        Assert.False(rig.Source(1).IsPlaying);
    }

    [Fact]
    public void A_counting_timer_asks_the_idle_window_for_the_frame_of_its_next_second()
    {
        // Without loops nothing else keeps frames coming; the window may wait up to seconds between frames.
        using var rig = new TimerRig(d => { d.loopSounds = []; d.gongTimes = [2.5f]; });
        rig.StartPlaying();
        rig.Host.StepUntil(() => rig.Timer.GetCounter() >= 1.2f);
        rig.Host.StepSeconds(1);     // past the last frame of the screen change
        float counter = rig.Timer.GetCounter();
        // The next frame is due at the next whole second or at the gong, whichever is sooner. At
        // 2.2 s that is min(0.8, 0.3), so 0.3 s.
        double expected = Math.Min(Math.Floor(counter) + 1 - counter, 2.5 - counter);
        // Waking early is allowed, but waking later would show the new second or sound the gong
        // too late.
        Assert.InRange(rig.Run.Runtime.IdleWaitSeconds(), 0, expected + 1e-4);

        rig.Press("Play/btnPause");
        rig.Host.Step(5);
        Assert.True(rig.Run.Runtime.IdleWaitSeconds() > 1);   // paused: nothing is due
    }

    [Fact]
    public void Steady_frames_allocate_only_the_text_of_each_new_second()
    {
        using var rig = new TimerRig();
        rig.StartPlaying();
        rig.Host.StepSeconds(5);
        // The counter covers this thread alone, so work on other threads does not disturb the
        // figures.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Step(150);                                      // ten seconds: ten new time texts
        long counting = GC.GetAllocatedBytesForCurrentThread() - before;
        rig.Press("Play/btnPause");
        // These frames let the pause take effect before the second measurement begins.
        rig.Host.Step(30);
        before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Step(150);
        long paused = GC.GetAllocatedBytesForCurrentThread() - before;
        // Allows 100 bytes for each of the ten new texts; an allocation in each of the 150 frames
        // would soon exceed that.
        Assert.InRange(counting, 0, 10 * 100);
        Assert.Equal(0, paused);
    }
}
