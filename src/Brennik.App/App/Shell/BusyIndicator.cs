using Brennik.Engine.Scene;

namespace Brennik.App.App;

/// <summary>Shows its <see cref="spinner"/> object exactly while <see cref="AppPlatform.BusyIndicatorShown"/>.</summary>
public sealed class BusyIndicator : Component
{
    public SceneObject? spinner;

    protected override void Update()
    {
        bool show = AppPlatform.BusyIndicatorShown;
        if (spinner != null && spinner.ActiveSelf != show) spinner.SetActive(show);
    }
}
