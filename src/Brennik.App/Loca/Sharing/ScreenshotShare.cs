using Brennik.App.App;
using Brennik.Engine.Logging;
using Brennik.Engine.Platform;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Brennik.App.Loca;

/// <summary>
/// What the two share buttons have in common on the desktop: the request in flight, the notice that a
/// screenshot was saved (its path and a button that shows it in the file manager), the in-app preview
/// with its own share button, and the "share finished" signal sent when either is closed.
/// </summary>
public static class ScreenshotShare
{
    /// <summary>Sent when the notice or the preview was closed; tools restore their layout on it.</summary>
    public static event Action? ShareFinished;

    /// <summary>The text the next share uses, and whether it is used at all.</summary>
    public static string customShareText = "";
    public static bool useCustomShareText;

    /// <summary>The handler whose screenshot is coming; a later press replaces an earlier one, so one press opens one window.</summary>
    internal static object? pending;

    /// <summary>The open notice or preview, or null.</summary>
    public static SceneObject? Window { get; private set; }

    /// <summary>The file the last share saved, or null.</summary>
    public static string? LastSaved { get; private set; }

    const string WindowName = "ScreenshotShare";

    /// <summary>Saves <paramref name="frame"/> into the pictures folder and shows the notice with the path.</summary>
    public static void Save(CapturedFrame frame)
    {
        var op = ScreenCapture.SaveToPictures(frame);
        op.Completed += done =>
        {
            LastSaved = done.Path;
            if (done.Path == null) Log.Warning("ScreenshotShare: not saved: " + done.Error);
            Open(BuildNotice(done.Path));
        };
    }

    /// <summary>Opens the preview of <paramref name="frame"/>; its share button saves it like the send button.</summary>
    public static void Preview(CapturedFrame frame) => Open(BuildPreview(frame));

    /// <summary>Closes the notice or preview and sends the signal.</summary>
    public static void Close()
    {
        if (Window == null) return;
        Window.Destroy();
        Window = null;
        try { ShareFinished?.Invoke(); }
        catch (Exception ex) { Log.Error("ScreenshotShare: a finished listener failed: " + ex); }
    }

    static void Open(SceneObject window)
    {
        // A second window replaces the first without a signal: the share as a whole has not finished.
        Window?.Destroy();
        var ui = UISystem.instance?.Object;
        if (ui == null)
        {
            Log.Error("ScreenshotShare: no interface to show the window on");
            return;
        }
        Window = window;
        // Right behind the overlay, in front of every screen: a faded switch still covers the window, and
        // the busy indicator stays in front. The overlay is not the last child, so look it up.
        var overlay = Overlay.instance?.Object;
        int at = overlay != null && overlay.Parent == ui ? overlay.GetSiblingIndex() : ui.Children.Count;
        ui.Children.Add(window);
        window.SetSiblingIndex(at);
    }

    sealed class Clicks : IClickReciever
    {
        public string? path;
        public CapturedFrame? frame;

        public override void OnClick(string _id)
        {
            switch (_id)
            {
                case "showfolder": if (path != null) Launcher.ShowFile(path); break;
                case "share": if (frame != null) Save(frame); break;
                case "close": Close(); break;
            }
        }
    }

    static SceneObject Frame(Clicks clicks, float width, float height, params SceneObject[] content)
    {
        var card = new SceneObject("Card") { Rect = RectLayout.Centered(width, height), Components = { new ImageView { Color = BrennikTheme.Card, CornerRadius = BrennikTheme.CornerRadius } } };
        foreach (var c in content) card.Children.Add(c);
        return new SceneObject(WindowName)
        {
            Rect = RectLayout.Stretch,
            Components = { new ImageView { Color = new Color(20, 30, 32, 150) }, clicks },
            Children = { card },
        };
    }

    static SceneObject Label(string key, RectLayout rect, float size, Color color, FontStyle style = FontStyle.Regular, string suffix = "") =>
        new(key) { Rect = rect, Components = { new Text { Value = LocaManager.GetString(key) + suffix, FontSize = size, Color = color, Style = style, Alignment = TextAnchor.UpperCenter, RaycastTarget = false } } };

    static SceneObject ButtonOf(string id, string key, Clicks clicks, RectLayout rect, bool primary) => new(id)
    {
        Rect = rect,
        Components = { new ImageView { Color = primary ? BrennikTheme.EmberDark : BrennikTheme.PaperShade, CornerRadius = BrennikTheme.CornerRadius }, new Button { Id = id, Receiver = clicks } },
        Children =
        {
            new SceneObject("Face") { Rect = RectLayout.Fill(bottom: 10), Components = { new ImageView { Color = primary ? BrennikTheme.Ember : BrennikTheme.Paper, CornerRadius = BrennikTheme.CornerRadius, RaycastTarget = false } } },
            new SceneObject("Text") { Rect = RectLayout.Fill(bottom: 10), Components = { new Text { Value = LocaManager.GetString(key), FontSize = 48, Style = FontStyle.Bold, Color = primary ? BrennikTheme.White : BrennikTheme.Teal, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false } } },
        },
    };

    static SceneObject BuildNotice(string? path)
    {
        var clicks = new Clicks { path = path };
        if (path == null)
            return Frame(clicks, 900, 520,
                Label("TXT_SHARE_FAILED", RectLayout.Fill(70, 80, 70, 220), 48, BrennikTheme.Walnut),
                ButtonOf("close", "TXT_CLOSE", clicks, RectLayout.BottomBand(140, bottom: 50, left: 200, right: 200), true));
        // Folder and file on lines of their own, so a long path breaks where a reader expects it.
        string shown = "\n" + Path.GetDirectoryName(path) + Path.DirectorySeparatorChar + "\n" + Path.GetFileName(path);
        return Frame(clicks, 960, 800,
            Label("TXT_SHARE_SAVED_TITLE", RectLayout.TopBand(90, top: 60, left: 50, right: 50), 60, BrennikTheme.Teal, FontStyle.Bold),
            Label("TXT_SHARE_SAVED", RectLayout.Fill(50, 180, 50, 240), 40, BrennikTheme.Walnut, suffix: shown),
            ButtonOf("showfolder", "TXT_SHARE_SHOW_FOLDER", clicks, RectLayout.At(0, 0, 430, 140, 50, 50), false),
            ButtonOf("close", "TXT_CLOSE", clicks, RectLayout.At(1, 0, 380, 140, -50, 50), true));
    }

    static SceneObject BuildPreview(CapturedFrame frame)
    {
        var clicks = new Clicks { frame = frame };
        var picture = new Sprite(new Texture(frame.Width, frame.Height, frame.Rgba) { Name = "screenshot" }) { Name = "screenshot" };
        return Frame(clicks, 940, 1500,
            Label("TXT_SHARE_PREVIEW_TITLE", RectLayout.TopBand(90, top: 50, left: 50, right: 50), 60, BrennikTheme.Teal, FontStyle.Bold),
            new SceneObject("Picture") { Rect = RectLayout.Fill(60, 170, 60, 250), Components = { new ImageView { Sprite = picture, PreserveAspect = true, RaycastTarget = false } } },
            ButtonOf("share", "TXT_SHARE", clicks, RectLayout.At(1, 0, 380, 140, -50, 60), true),
            ButtonOf("close", "TXT_CLOSE", clicks, RectLayout.At(0, 0, 380, 140, 50, 60), false));
    }

    internal static void ResetStatics()
    {
        ShareFinished = null;
        pending = null;
        Window = null;
        LastSaved = null;
        customShareText = "";
        useCustomShareText = false;
    }
}
