using Brennik.Engine.Scene;

namespace Brennik.App.Tools.Timers;

/// <summary>One screen of the escape-room timer: the object shown while the tool is in <see cref="state"/>.</summary>
public sealed class KelvarTimerScreen
{
    /// <summary>A label for people editing the template; the tool does not read it.</summary>
    public string editorID = "";
    public KelvarTimer.State state;
    public SceneObject? obj;
}
