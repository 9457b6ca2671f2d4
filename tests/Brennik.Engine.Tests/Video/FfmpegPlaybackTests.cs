/*
 * Plays formats that go through the installed ffmpeg, using one-second clips which ffmpeg itself
 * generates into a temporary folder. FfmpegFact skips the tests where the tools are missing;
 * otherwise MakeVideo writes the clip and a VideoPlayer in a headless engine plays it step by
 * step.
 */
using System.Diagnostics;
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Support;
using Brennik.Engine.Video;

namespace Brennik.Engine.Tests.Video;

/// <summary>Runs only where the system's ffmpeg is installed (CI does not install it).</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    /// <summary>
    /// Skip stays null when the tools are found, and xUnit then runs the test as a normal fact.
    /// </summary>
    public FfmpegFactAttribute()
    {
        if (!Ffmpeg.IsAvailable) Skip = "ffmpeg and ffprobe are not installed: other video formats than Motion-JPEG AVI are not playable here";
    }
}

public class FfmpegPlaybackTests
{
    /// <summary>Makes a short test video with ffmpeg itself (a format the built-in decoder cannot read).</summary>
    static string MakeVideo(string folder, string name, string codecArgs)
    {
        string path = Path.Combine(folder, name);
        var psi = new ProcessStartInfo(Ffmpeg.FfmpegPath!) { RedirectStandardError = true, UseShellExecute = false };
        // Splitting at spaces means that no single argument in codecArgs may contain one. The
        // output path is added separately, so a folder with spaces still works.
        foreach (var a in ("-v error -y -f lavfi -i testsrc2=size=80x60:rate=10:duration=1 -f lavfi -i sine=frequency=300:sample_rate=8000:duration=1 " + codecArgs).Split(' '))
            psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(path);
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: with the error pipe full, ffmpeg would block and
        // WaitForExit would not return.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ffmpeg could not make the test video: " + err);
        return path;
    }

    [FfmpegFact]
    public void Other_formats_play_through_ffmpeg_with_their_length_frames_and_end_event()
    {
        using var dir = new TempFolder();
        string path = MakeVideo(dir.Path, "clip.mkv", "-c:v mpeg4 -c:a libvorbis");
        using var e = new TestEngine(frameRate: 30);
        var player = new VideoPlayer { Path = path };
        int finished = 0;
        player.Finished += _ => finished++;
        e.Runtime.Add(new SceneObject("video") { Components = { player } });
        player.Play();
        Assert.True(e.Host.StepUntil(() => player.FrameIndex == 0, 10));
        Assert.Equal((80, 60, 10, 1.0), (player.Width, player.Height, player.FrameCount, player.Length));
        Assert.Contains(player.FramePixels.ToArray(), b => b > 40);
        var shown = new HashSet<int>();
        // The set drops repeats, as a frame stays up for about three steps (30 steps to 10 frames
        // a second). Ten entries therefore mean that no frame was skipped. The clock limit stops a
        // video that fails to end.
        while (player.IsVisible && e.Runtime.Clock.Time < 30) { e.Host.Step(); shown.Add(player.FrameIndex); }
        Assert.Equal(1, finished);
        Assert.Equal(10, shown.Count);
    }

    [FfmpegFact]
    public void Seeking_restarts_ffmpeg_at_the_new_place()
    {
        using var dir = new TempFolder();
        string path = MakeVideo(dir.Path, "clip.mp4", "-c:v mpeg4 -an");
        using var e = new TestEngine(frameRate: 30);
        var player = new VideoPlayer { Path = path };
        e.Runtime.Add(new SceneObject("video") { Components = { player } });
        player.Play();
        Assert.True(e.Host.StepUntil(() => player.FrameIndex == 0, 10));
        player.Pause();
        // 0.7 s at 10 frames a second is frame 7. Frame 8 is accepted as well, since playback may
        // have moved on by the time the condition is seen.
        player.Time = 0.7;
        player.Resume();
        Assert.True(e.Host.StepUntil(() => player.FrameIndex >= 7, 10));
        Assert.InRange(player.FrameIndex, 7, 8);
    }
}
