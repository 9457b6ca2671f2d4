using System.Text.Json;
using System.Text.Json.Serialization;
using Brennik.Engine.Logging;

namespace Brennik.Engine.Animation;

/// <summary>
/// Keyframes on properties of objects at paths relative to the animated object, with events at times.
/// Plain data: bundles carry clips as JSON (<see cref="ToJson"/>, <see cref="FromJson"/>), and one clip
/// can drive many objects at once (each player keeps its own time).
/// </summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "";

    /// <summary>Length in seconds; 0 means the time of the last key or event.</summary>
    public float Length { get; set; }

    public AnimationWrapMode WrapMode { get; set; } = AnimationWrapMode.Once;
    public List<AnimationCurve> Curves { get; set; } = new();

    /// <summary>Events, fired in time order as the clip passes them.</summary>
    public List<AnimationEvent> Events { get; set; } = new();

    /// <summary>The length the players use: <see cref="Length"/>, or the last key's or event's time when it is 0.</summary>
    [JsonIgnore]
    public float EffectiveLength
    {
        get
        {
            if (Length > 0) return Length;
            float end = 0;
            foreach (var c in Curves) foreach (var k in c.Keys) end = MathF.Max(end, k.Time);
            foreach (var e in Events) end = MathF.Max(end, e.Time);
            return end;
        }
    }

    /// <summary>Adds a curve (for clips built in code).</summary>
    public AnimationClip Curve(string path, string property, params Keyframe[] keys)
    {
        Curves.Add(new AnimationCurve { Path = path, Property = property, Keys = keys.ToList() });
        return this;
    }

    /// <summary>Adds an event (for clips built in code).</summary>
    public AnimationClip Event(float time, string function, string stringParameter = "")
    {
        Events.Add(new AnimationEvent { Time = time, Function = function, StringParameter = stringParameter });
        return this;
    }

    static readonly JsonSerializerOptions json = AnimationJson.Options;

    public string ToJson() => JsonSerializer.Serialize(this, json);

    /// <summary>Reads a clip; logs an error and answers null for text that is not a valid clip.</summary>
    public static AnimationClip? FromJson(string text, string sourceName = "clip")
    {
        AnimationClip? clip;
        try { clip = JsonSerializer.Deserialize<AnimationClip>(text, json); }
        catch (JsonException ex)
        {
            Log.Error("AnimationClip: cannot read " + sourceName + ": " + ex.Message);
            return null;
        }
        if (clip == null) { Log.Error("AnimationClip: " + sourceName + " is empty"); return null; }
        Normalize(clip, sourceName);
        return clip;
    }

    /// <summary>Fills what a file left out and drops what cannot be played, so players need no checks of their own.</summary>
    internal static void Normalize(AnimationClip clip, string sourceName)
    {
        clip.Name ??= "";
        clip.Curves ??= new();
        clip.Events ??= new();
        clip.Curves.RemoveAll(static c => c == null);
        clip.Events.RemoveAll(static e => e == null);
        int dropped = 0;
        foreach (var c in clip.Curves)
        {
            c.Path ??= "";
            c.Property ??= "";
            c.Keys ??= new();
            c.Keys.RemoveAll(static k => k == null);
            foreach (var k in c.Keys) k.Value ??= Array.Empty<float>();
            // A number too large for a float reads as infinity; such a key would make every sample infinite or NaN.
            dropped += c.Keys.RemoveAll(static k => !float.IsFinite(k.Time) || !Array.TrueForAll(k.Value, float.IsFinite));
            // Keys out of order would make sampling jump; the file's order is not a contract.
            c.Keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        }
        foreach (var e in clip.Events) { e.Function ??= ""; e.StringParameter ??= ""; }
        dropped += clip.Events.RemoveAll(static e => !float.IsFinite(e.Time));
        if (dropped > 0) Log.Warning("AnimationClip: " + sourceName + ": " + dropped + " keys or events with numbers out of range dropped");
        clip.Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        if (!float.IsFinite(clip.Length) || clip.Length < 0) clip.Length = 0;
    }
}
