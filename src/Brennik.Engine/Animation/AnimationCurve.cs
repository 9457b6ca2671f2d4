using System.Numerics;

namespace Brennik.Engine.Animation;

/// <summary>
/// Keyframes for one property of one object. <see cref="Path"/> is relative to the animated object
/// ("" for the object itself, "Board/Piece" below it). <see cref="Property"/> is "position",
/// "rotation" (Euler degrees), "scale", "active", "opacity", "color", or "ComponentType.Member" for a
/// number, flag, vector or colour member of a component.
/// </summary>
public sealed class AnimationCurve
{
    public string Path { get; set; } = "";
    public string Property { get; set; } = "";
    public List<Keyframe> Keys { get; set; } = new();

    /// <summary>Holds each key's value until the next key instead of blending (flags always step).</summary>
    public bool Step { get; set; }

    /// <summary>The value at <paramref name="time"/>: keys blend linearly; before the first and after the last key their values hold.</summary>
    public Vector4 Sample(float time) => Sample(time, Step);

    /// <summary>The value at <paramref name="time"/>, holding each key's value when <paramref name="step"/> is set.</summary>
    public Vector4 Sample(float time, bool step)
    {
        var keys = Keys;
        if (keys.Count == 0) return Vector4.Zero;
        if (time <= keys[0].Time) return ToVector(keys[0].Value);
        var last = keys[keys.Count - 1];
        if (time >= last.Time) return ToVector(last.Value);
        // Keys are few; a linear scan beats the bookkeeping of a cursor.
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            if (step || b.Time <= a.Time) return ToVector(time >= b.Time ? b.Value : a.Value);
            float t = (time - a.Time) / (b.Time - a.Time);
            return Vector4.Lerp(ToVector(a.Value), ToVector(b.Value), t);
        }
        return ToVector(last.Value);
    }

    static Vector4 ToVector(float[] v) => v.Length switch
    {
        0 => Vector4.Zero,
        1 => new Vector4(v[0], 0, 0, 0),
        2 => new Vector4(v[0], v[1], 0, 0),
        3 => new Vector4(v[0], v[1], v[2], 0),
        _ => new Vector4(v[0], v[1], v[2], v[3]),
    };
}
