namespace Brennik.Engine.Animation;

/// <summary>What a condition asks of its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The bool is true, or the trigger is set (and is consumed when the transition is taken).</summary>
    If,
    /// <summary>The bool is false.</summary>
    IfNot,
}
