using System.Globalization;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;

namespace Brennik.Engine.Platform;

/// <summary>
/// Screenshots: <see cref="TakeScreenshot"/> captures the next drawn frame and raises <see cref="Taken"/>
/// with it on the main thread (headless: a blank frame of the screen's size); <see cref="SaveToPictures"/>
/// writes a frame as PNG into the pictures folder (<c>--pictures DIR</c>, else the user's pictures folder)
/// on a worker thread. The notice and the preview a user sees are the app's.
/// </summary>
public static class ScreenCapture
{
    /// <summary>Raised once per capture, on the main thread.</summary>
    public static event Action<CapturedFrame>? Taken
    {
        add => PlatformServices.Current.Taken += value;
        remove => PlatformServices.Current.Taken -= value;
    }

    /// <summary>The pictures folder chosen for this run (<c>--pictures DIR</c>); null means the user's.</summary>
    public static string? PicturesFolder
    {
        get => PlatformServices.Current.PicturesFolder;
        set => PlatformServices.Current.PicturesFolder = value;
    }

    /// <summary>Where pictures are saved: the chosen folder, else the user's pictures folder (XDG), else ~/Pictures.</summary>
    public static string ResolvedPicturesFolder => Resolve(PicturesFolder);

    static string Resolve(string? chosen)
    {
        if (!string.IsNullOrWhiteSpace(chosen)) return Path.GetFullPath(chosen);
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (!string.IsNullOrEmpty(pictures)) return pictures;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
    }

    /// <summary>Asks for the next drawn frame; <see cref="Taken"/> follows. A second call before then adds nothing.</summary>
    public static void TakeScreenshot()
    {
        var rt = Runtime.Current;
        var services = PlatformServices.For(rt);
        if (services.CapturePending) return;
        services.CapturePending = true;
        void Deliver(CapturedFrame frame)
        {
            services.CapturePending = false;
            Log.Info("ScreenCapture: taken (" + frame.Width + "x" + frame.Height + ")");
            try { services.Taken?.Invoke(frame); }
            catch (Exception ex) { Log.Error("ScreenCapture: a taken handler failed: " + ex); }
        }
        if (rt.Host is { } host) host.CaptureNextFrame(Deliver);
        else rt.Post(() => Deliver(CapturedFrame.Blank(Math.Max(1, rt.ScreenWidth), Math.Max(1, rt.ScreenHeight))));
    }

    /// <summary>
    /// Writes <paramref name="frame"/> as a PNG into the pictures folder, named <paramref name="fileName"/>
    /// (a plain file name) or "Brennik_" + date and time; an existing file is never overwritten.
    /// </summary>
    public static PictureSaveOperation SaveToPictures(CapturedFrame frame, string? fileName = null)
    {
        var rt = Runtime.Current;
        var op = new PictureSaveOperation();
        if (fileName != null && (fileName.Length == 0 || Path.GetFileName(fileName) != fileName || fileName is "." or ".."))
        {
            Log.Warning("ScreenCapture.SaveToPictures: refused the file name '" + fileName + "'");
            rt.Post(() => op.Complete(null, "not a plain file name: " + fileName));
            return op;
        }
        string name = fileName ?? "Brennik_" + rt.WallClock.Now.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture) + ".png";
        string? chosen = PicturesFolder;
        var work = rt.BeginOutsideWork();
        Task.Run(() =>
        {
            string? path = null, error = null;
            string folder = chosen ?? "the pictures folder";
            try
            {
                folder = Resolve(chosen);
                byte[] png = frame.ToPng();
                Directory.CreateDirectory(folder);
                path = FreeName(folder, name);
                using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                    file.Write(png);
            }
            catch (Exception ex)
            {
                // Whatever goes wrong (an unusable folder name included), the operation completes and the outside work ends.
                error = "cannot save in " + folder + ": " + ex.Message;
                path = null;
            }
            rt.Post(() =>
            {
                work.Dispose();
                if (path != null) Log.Info("ScreenCapture: saved " + path);
                else Log.Warning("ScreenCapture: " + error);
                op.Complete(path, error);
            });
        });
        return op;
    }

    static string FreeName(string folder, string name)
    {
        string path = Path.Combine(folder, name);
        string stem = Path.GetFileNameWithoutExtension(name), ext = Path.GetExtension(name);
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, stem + "_" + i + ext);
        return path;
    }
}
