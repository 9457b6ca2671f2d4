namespace Brennik.Engine.Animation;

public sealed class AnimatorTransition
{
    /// <summary>The state this leaves; "*" for any state.</summary>
    public string From { get; set; } = "*";
    public string To { get; set; } = "";
    public List<AnimatorCondition> Conditions { get; set; } = new();

    /// <summary>Waits until the current clip has played once through (or ended) before the transition can be taken.</summary>
    public bool HasExitTime { get; set; }
}
