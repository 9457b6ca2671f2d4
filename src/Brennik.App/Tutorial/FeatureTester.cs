using Brennik.Engine.Content;
using Brennik.Engine.Logging;

namespace Brennik.App.Tutorials;

/// <summary>
/// Runs one tool on its own, outside the player: loads the game texts of <see cref="file"/>, finds the
/// first tool below its own object and initialises it with <see cref="info"/>.
/// </summary>
public sealed class FeatureTester : Brennik.Engine.Scene.Component
{
    /// <summary>A game text file.</summary>
    public TextAsset? file;

    public TutorialInfo? info;

    protected override void Start()
    {
        if (file != null) TutorialLocaManager.LoadFromText(file.Text);
        var tool = Object.GetComponentInChildren<ISpecialFeature>(includeInactive: true);
        if (tool == null)
        {
            Log.Error("FeatureTester: no special feature found!");
            return;
        }
        if (info == null)
        {
            Log.Error("FeatureTester: no game record to initialise " + tool.GetType().Name);
            return;
        }
        tool.Init(info);
    }
}
