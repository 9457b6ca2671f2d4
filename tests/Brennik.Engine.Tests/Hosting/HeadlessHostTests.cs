/*
 * Checks how the headless host drives frames: app time moves by a fixed step, real time is kept
 * only while outside work is pending, posted actions run inside a frame, and Run loops until a
 * quit is requested. Each test builds its own TestEngine, steps it or lets Run do so, then reads
 * the runtime's clock and flags.
 */
using System.Diagnostics;
using Brennik.Engine.Tests.Support;

namespace Brennik.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    [Theory]
    [InlineData(15)]
    [InlineData(30)]
    [InlineData(60)]
    public void Every_frame_lasts_one_over_the_target_rate_of_app_time(int rate)
    {
        using var e = new TestEngine(frameRate: rate);
        e.Host.StepSeconds(2);
        Assert.Equal(2 * rate, e.Frame);
        Assert.Equal(1f / rate, e.Runtime.Clock.DeltaTime);
        Assert.Equal(2.0, e.Runtime.Clock.Time, 4);

        e.Runtime.Clock.TargetFrameRate = 15; // the app changes the rate while running
        e.Host.Step();
        Assert.Equal(1f / 15, e.Runtime.Clock.DeltaTime);
    }

    [Fact]
    public void Frames_run_unpaced_until_outside_work_is_in_flight_then_at_real_time()
    {
        using var e = new TestEngine(frameRate: 30);
        var free = Stopwatch.StartNew();
        e.Host.StepSeconds(10);
        free.Stop();
        // Ten seconds of app time with nothing outside pending run far quicker than ten real seconds.
        Assert.True(free.Elapsed < TimeSpan.FromSeconds(5), "unpaced frames took " + free.Elapsed);

        var paced = Stopwatch.StartNew();
        using (e.Runtime.BeginOutsideWork()) e.Host.Step(7);
        paced.Stop();
        // Seven frames have six gaps between them, so at 30 frames a second the least real time is
        // 6 / 30 = 0.2 s.
        Assert.True(paced.Elapsed >= TimeSpan.FromSeconds(6 / 30.0), "paced frames took only " + paced.Elapsed);
        Assert.False(e.Runtime.HasOutsideWork);
    }

    [Fact]
    public async Task Work_posted_from_a_worker_thread_runs_on_the_main_thread_at_the_start_of_the_next_frame()
    {
        using var e = new TestEngine();
        int ranOn = -1;
        long ranInFrame = -1;
        await Task.Run(() => e.Runtime.Post(() => { ranOn = Environment.CurrentManagedThreadId; ranInFrame = e.Frame; })).ConfigureAwait(true);
        // The post has returned by now, so the unchanged -1 shows that posting only queues the
        // action.
        Assert.Equal(-1, ranOn);
        e.Host.Step();
        Assert.Equal((Environment.CurrentManagedThreadId, 1L), (ranOn, ranInFrame));
    }

    [Fact]
    public void Run_ends_when_something_asks_to_quit_and_answers_its_exit_code()
    {
        using var e = new TestEngine();
        // Run blocks this thread, so the request is queued beforehand and carried out by the loop
        // itself.
        e.Runtime.Post(() => e.Runtime.RequestQuit(3));
        Assert.Equal(3, e.Host.Run());
        Assert.True(e.Runtime.IsInBackground); // the shutdown ran the background hook
    }
}
