using Brennik.App.App;
using Brennik.App.Tests.App;
using Brennik.Engine.Ui;

namespace Brennik.App.Tests.Screens;

/// <summary>Presses buttons the way a user does (the shown button with that id) and waits for a switch to settle.</summary>
internal static class ScreenDriver
{
    /// <summary>Presses the one active, interactable button with <paramref name="id"/>; fails when there is none or several.</summary>
    public static void Press(this AppRun run, string id)
    {
        var hits = Shown(run, id);
        Assert.True(hits.Count == 1, "expected one shown button '" + id + "', found " + hits.Count);
        hits[0].Press();
    }

    public static bool IsShown(this AppRun run, string id) => Shown(run, id).Count > 0;

    static List<Button> Shown(AppRun run, string id) =>
        run.Runtime.Find("/_ui_system")!.GetComponentsInChildren<Button>().Where(b => b.Id == id && b.IsInteractable()).ToList();

    /// <summary>Presses and steps until the switch it started has finished.</summary>
    public static void PressAndSettle(this AppRun run, string id)
    {
        run.Press(id);
        run.Host.Step(2);
        Assert.True(run.StepUntilSettled(), "no settled screen after '" + id + "'");
    }

    /// <summary>Opens the header menu on the game list (its buttons are rebuilt ten times a second).</summary>
    public static void OpenMenu(this AppRun run)
    {
        run.Host.StepSeconds(0.25);
        run.Press("menu");
        run.Host.StepSeconds(0.25);
    }

    public static ScreenID Current => Game.actScreen?.id ?? ScreenID.undef;

    public static T Screen<T>(ScreenID id) where T : IScreen => (T)UISystem.GetScreen(id)!;
}
