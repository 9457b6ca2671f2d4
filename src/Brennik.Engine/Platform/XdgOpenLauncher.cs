using System.Diagnostics;
using Brennik.Engine.Logging;

namespace Brennik.Engine.Platform;

/// <summary>
/// Opens through <c>xdg-open</c> (the desktop's default browser or file manager). The target goes as one
/// argument, never through a shell, and the callers only pass checked addresses and absolute paths.
/// </summary>
public sealed class XdgOpenLauncher : ILauncher
{
    public bool Open(string target)
    {
        try
        {
            var start = new ProcessStartInfo("xdg-open")
            {
                UseShellExecute = false,
                // Output is inherited, not redirected: a browser started through xdg-open keeps whatever it
                // was given, and a pipe nobody reads stalls it once full (or kills it with SIGPIPE after we quit).
                RedirectStandardInput = true,
            };
            start.ArgumentList.Add(target);
            var process = Process.Start(start);
            if (process == null) return false;
            process.StandardInput.Close();
            // Reap it in the background; the browser it starts lives on by itself.
            _ = process.WaitForExitAsync().ContinueWith(_ => process.Dispose(), TaskScheduler.Default);
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error("Launcher: cannot start xdg-open: " + ex.Message);
            return false;
        }
    }
}
