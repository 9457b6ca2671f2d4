using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.Desktop.Gallery;

/// <summary>Receives the gallery's button ids and shows what happened in the status line.</summary>
public sealed class GalleryController : Component, IButtonReceiver
{
    public Text? Status { get; set; }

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
