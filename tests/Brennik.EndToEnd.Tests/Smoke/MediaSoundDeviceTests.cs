/*
 * Runs the media demo as a child process whose home folder selects ALSA's null device, lets a
 * script wait for a chime and start the video, and then searches the combined output for signs of
 * a missing device or an error. The attribute decides beforehand whether the machine has a display
 * and the ALSA library.
 */
using System.Diagnostics;
using System.Text;
using Brennik.EndToEnd.Tests.Support;

namespace Brennik.EndToEnd.Tests.Smoke;

/// <summary>
/// There is no sound card here, but ALSA's "null" device accepts sound and drops it: pointed at it (a private
/// HOME with an .asoundrc), the program opens a real device and plays through Raylib's audio, which exercises
/// the device backend end to end.
/// </summary>
public class MediaSoundDeviceTests
{
    public sealed class AlsaWindowFactAttribute : FactAttribute
    {
        public AlsaWindowFactAttribute()
        {
            // The display is checked first, so a machine lacking both reports only the missing
            // display.
            if (!TestEnvironment.HasDisplay)
                Skip = TestEnvironment.SkipUnlessCi(TestEnvironment.NoDisplay);
            else if (!OperatingSystem.IsLinux() || !new[] { "/usr/lib/x86_64-linux-gnu/libasound.so.2", "/usr/lib/aarch64-linux-gnu/libasound.so.2", "/usr/lib/libasound.so.2", "/usr/lib64/libasound.so.2" }.Any(File.Exists))
                Skip = TestEnvironment.SkipUnlessCi("no ALSA library (.ci/run installs libasound2): the sound device backend cannot be exercised here");
        }
    }

    [AlsaWindowFact]
    public void With_a_sound_device_the_chimes_and_the_video_sound_play_through_raylib()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("home"));
        // Redefines ALSA's default device for programs that run with this folder as HOME.
        File.WriteAllText(dir.File("home/.asoundrc"), "pcm.!default {\n  type null\n}\n");
        File.WriteAllText(dir.File("sound.script"), """
            wait 2.2
            expect-log "MediaDemo: chime at"
            expect-log "Audio: playing through the sound device"
            key V
            wait 0.5
            quit
            """);

        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = dir.Path, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Set only in the child's environment, so the test process and other tests keep their own
        // home.
        psi.Environment["HOME"] = dir.File("home");
        psi.Environment["DOTNET_CLI_HOME"] = dir.File("home");
        foreach (var a in new[] { DesktopProgram.DllPath, "--media-demo", "--data", dir.File("data"), "--script", "sound.script" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        // Output and error lines arrive on different threads, hence the lock around the shared
        // builder; null marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90))) { p.Kill(true); Assert.Fail("timed out\n" + output); }
        // The timed wait can return before the last output lines are delivered. This overload also
        // waits for the redirected streams to end, so the checks below see the complete text.
        p.WaitForExit();
        string text = output.ToString();
        Assert.True(p.ExitCode == 0, "exit " + p.ExitCode + "\n" + text);
        Assert.DoesNotContain("no sound device", text);
        Assert.DoesNotContain("[error]", text);
    }
}
