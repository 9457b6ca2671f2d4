using Brennik.Engine.Scene;

namespace Brennik.App.Tools.Timers;

/// <summary>
/// The small panels the timers share: the leave confirmation ("leave" shows it, "dontleave" hides it)
/// and the mute switch, whose children "On" and "Off" show its state.
/// </summary>
public static class TimerPanels
{
    /// <summary>Handles "leave" and "dontleave" for <paramref name="sureExit"/>; false for any other id.</summary>
    public static bool HandleLeave(string _id, SceneObject? sureExit)
    {
        if (_id == "leave") { sureExit?.SetActive(true); return true; }
        if (_id == "dontleave") { sureExit?.SetActive(false); return true; }
        return false;
    }

    /// <summary>Shows the "On" or the "Off" child of a switch.</summary>
    public static void ShowSwitch(SceneObject? switchObject, bool on)
    {
        if (switchObject == null) return;
        switchObject.FindChild("On")?.SetActive(on);
        switchObject.FindChild("Off")?.SetActive(!on);
    }
}
