/*
 * Declares one parameter; DefaultBool answers until a bool is set.
 */
namespace Brennik.Engine.Animation;

public sealed class AnimatorParameter
{
    public string Name { get; set; } = "";
    public AnimatorParameterType Type { get; set; }
    public bool DefaultBool { get; set; }
}
