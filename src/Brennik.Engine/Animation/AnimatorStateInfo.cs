/*
 * Pairs a clip with its speed, which Animator multiplies by its own.
 */
namespace Brennik.Engine.Animation;

public sealed class AnimatorStateInfo
{
    public string Name { get; set; } = "";
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
}
