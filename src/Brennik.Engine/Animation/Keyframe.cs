namespace Brennik.Engine.Animation;

/// <summary>
/// A value at a time. Vectors (position, rotation in degrees, scale) have three numbers, colours four
/// (red, green, blue, alpha from 0 to 1), everything else one.
/// </summary>
public sealed class Keyframe
{
    public Keyframe() { }
    public Keyframe(float time, params float[] value) { Time = time; Value = value; }

    public float Time { get; set; }
    public float[] Value { get; set; } = Array.Empty<float>();
}
