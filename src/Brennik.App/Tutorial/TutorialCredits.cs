using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.Engine.Logging;

namespace Brennik.App.Tutorials;

/// <summary>The game credits sub-screen: of its logos it shows exactly those of the current language.</summary>
public sealed class TutorialCredits : IScreen
{
    public LocaLogo[] locaLogos = Array.Empty<LocaLogo>();

    protected override void OnEnable() => ShowLogos();

    public override void Show()
    {
        Log.Info("TutorialCredits are showing");
        ShowLogos();
        base.Show();
    }

    void ShowLogos() => LocaLogo.ShowOnly(locaLogos, LocaManager.GetLocale());
}
