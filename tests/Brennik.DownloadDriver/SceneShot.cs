using Brennik.App.Content;
using Brennik.App.Tutorials;
using Brennik.Engine.Hosting;
using Brennik.Engine.Scene;

namespace Brennik.DownloadDriver;

/// <summary>
/// After a loaded game was printed: looks through the tutorial entry's camera, plays the first animated
/// step's template for a few seconds and photographs the window, then ends the run.
/// </summary>
public sealed class SceneShot : Component
{
    public string Path = "";
    public IHost? Host;
    public float Seconds = 4;
    float waited = -1;
    bool taken;

    public void Begin(TutorialInfo info)
    {
        CamControl.SetCam(info.GetTutorialCamObject());
        var first = info.variations.SelectMany(v => v.steps).FirstOrDefault(s => s.type == DataType.animation);
        if (first != null && TutorialLoader.InstantiatePrefab(first.prefabName) is { } step) Runtime!.SceneRoot.Children.Add(step);
        waited = 0;
    }

    protected override void Update()
    {
        if (waited < 0) return;
        waited += Runtime!.Clock.DeltaTime;
        if (!taken && waited >= Seconds)
        {
            taken = true;
            Host?.SaveScreenshot(Path);
            return;
        }
        if (taken && waited >= Seconds + 0.5f) Runtime.RequestQuit(0);
    }
}
