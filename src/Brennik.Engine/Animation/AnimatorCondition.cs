/*
 * Tests one parameter by name; an undeclared name never holds.
 */
namespace Brennik.Engine.Animation;

public sealed class AnimatorCondition
{
    public string Parameter { get; set; } = "";
    public AnimatorConditionMode Mode { get; set; }
}
