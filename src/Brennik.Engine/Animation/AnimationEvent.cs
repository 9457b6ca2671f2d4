namespace Brennik.Engine.Animation;

/// <summary>
/// A call at a time of a clip: <see cref="Function"/> is the name of a method marked
/// <see cref="Content.BindableAttribute"/> on a component of the animated object. The method takes no
/// argument or one: a string, a number, a flag, or an object that <see cref="ObjectResolver"/> finds by
/// the name in <see cref="StringParameter"/> (a sound clip by asset name, for example).
/// </summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }
    public string Function { get; set; } = "";
    public string StringParameter { get; set; } = "";
    public float FloatParameter { get; set; }
    public int IntParameter { get; set; }

    /// <summary>
    /// Finds the object argument of an event method: (name, wanted type) → object or null. Without one, the
    /// assets of the loaded bundles are searched by name (so a template's events find the sounds of the game's bundles).
    /// </summary>
    public static Func<string, Type, object?>? ObjectResolver { get; set; }
}
