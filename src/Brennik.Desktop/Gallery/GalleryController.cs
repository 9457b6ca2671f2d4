using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.Desktop.Gallery;

/// <summary>Receives the gallery's button ids and shows what happened in the status line.</summary>
public sealed class GalleryController : Component, IButtonReceiver
{
    public Text? Status { get; set; }

    /// <summary>The title text; its measured size is logged so window and headless runs can be compared.</summary>
    public Text? Title { get; set; }

    protected override void Start()
    {
        if (Title == null) return;
        var size = Title.Measure();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Log.Info("Gallery: title measures " + size.X.ToString("0.###", inv) + " x " + size.Y.ToString("0.###", inv)
            + ", laid out in " + Title.Layout.LineCount + " line(s) at size " + Title.UsedFontSize.ToString("0.##", inv));
    }

    public void OnClick(string id)
    {
        Log.Info("Gallery: clicked " + id);
        Report("Gedrückt: " + id);
    }

    public void Report(string line)
    {
        if (Status != null) Status.Value = line;
    }
}
