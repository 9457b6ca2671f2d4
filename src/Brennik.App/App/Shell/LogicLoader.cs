using Brennik.Engine.Scene;

namespace Brennik.App.App;

/// <summary>
/// Makes sure the global logic object exists: when created and no object named "global" is there, it
/// makes one with <see cref="makeGamelogic"/> (or copies <see cref="prefabGamelogic"/>), names it
/// "global" and keeps it across scene changes. When it starts it removes its own object.
/// </summary>
public sealed class LogicLoader : Component
{
    public const string GlobalLogicName = "global";

    public SceneObject? prefabGamelogic;

    /// <summary>
    /// Builds the logic object afresh; used before <see cref="prefabGamelogic"/>. The main scene builds
    /// it directly: a copy of a template set up its component types' fields by reflection on the main
    /// thread at start (5-7 ms), only to throw the template away.
    /// </summary>
    [Brennik.Engine.Scene.Transient] public Func<SceneObject>? makeGamelogic;

    protected override void Awake()
    {
        if ((prefabGamelogic == null && makeGamelogic == null) || Runtime == null) return;
        if (Runtime.FindByName(GlobalLogicName, includeInactive: true) != null) return;
        var logic = makeGamelogic != null ? makeGamelogic() : prefabGamelogic!.Instantiate();
        logic.Name = GlobalLogicName;
        logic.SurvivesSceneChange = true;
        Runtime.Add(logic);
    }

    protected override void Start() => Object.Destroy();
}
