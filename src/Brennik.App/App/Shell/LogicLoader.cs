using Brennik.Engine.Scene;

namespace Brennik.App.App;

/// <summary>
/// Makes sure the global logic object exists: when created and no object named "global" is there, it
/// copies <see cref="prefabGamelogic"/>, names the copy "global" and keeps it across scene changes.
/// When it starts it removes its own object.
/// </summary>
public sealed class LogicLoader : Component
{
    public const string GlobalLogicName = "global";

    public SceneObject? prefabGamelogic;

    protected override void Awake()
    {
        if (prefabGamelogic == null || Runtime == null) return;
        if (Runtime.FindByName(GlobalLogicName, includeInactive: true) != null) return;
        var logic = prefabGamelogic.Instantiate();
        logic.Name = GlobalLogicName;
        logic.SurvivesSceneChange = true;
        Runtime.Add(logic);
    }

    protected override void Start() => Object.Destroy();
}
