using Brennik.App.App;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tests.App;

/// <summary>A screen that records what the switch and the buttons did to it.</summary>
public sealed class RecordingScreen : IScreen
{
    public readonly List<string> Calls = new();

    public override void Show()
    {
        base.Show();
        Calls.Add("Show");
        Overlay.Show(false);
    }

    public override void Close()
    {
        base.Close();
        Calls.Add("Close");
    }

    public override void OnClick(string _id) => Calls.Add("OnClick:" + _id);
}

/// <summary>
/// A small interface for switch tests: "_global" with <see cref="Game"/>, "_ui_system" with
/// <see cref="UISystem"/>, three recording screens and the overlay. The first start flow ends on the
/// language selection.
/// </summary>
public sealed class ShellFixture : IDisposable
{
    public AppRun Run { get; } = new(loadScenes: false);
    public RecordingScreen Language { get; }
    public RecordingScreen Games { get; }
    public RecordingScreen Credits { get; }

    public ShellFixture()
    {
        Language = new RecordingScreen { id = ScreenID.languageSelection };
        Games = new RecordingScreen { id = ScreenID.tutorialSelection };
        Credits = new RecordingScreen { id = ScreenID.credits };
        var overlay = new Overlay();
        var system = new UISystem { screens = new IScreen?[] { Language, Games, Credits }, overlay = overlay };
        var ui = new SceneObject("_ui_system") { Components = { new Canvas(), new EventSystem(), system } };
        foreach (var s in new[] { Language, Games, Credits })
        {
            var o = new SceneObject(s.id.ToString()) { Components = { s } };
            o.SetActive(false);
            ui.Children.Add(o);
        }
        ui.Children.Add(new SceneObject("Overlay") { Components = { new ImageView(), overlay } });
        Run.Runtime.Add(new SceneObject("_global") { Components = { new Game() } });
        Run.Runtime.Add(ui);
        if (!Run.StepUntilSettled()) throw new InvalidOperationException("the fixture did not settle");
        Language.Calls.Clear();
    }

    public void Dispose() => Run.Dispose();
}
