using Brennik.Engine.Scene;

namespace Brennik.Engine.Hosting.Scripting;

/// <summary>What an action works with: the host, its runtime, and helpers for waiting and reporting.</summary>
public sealed class ScriptContext
{
    public ScriptContext(IHost host, TextWriter output)
    {
        Host = host;
        Output = output;
    }

    public IHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    /// <summary>Where actions such as <c>tree</c> print.</summary>
    public TextWriter Output { get; }

    /// <summary>
    /// How long expectations and clicks wait, in app time, before they fail.
    /// </summary>
    public double Patience { get; set; } = 5;

    /// <summary>
    /// Whether an object counts as visible for <c>expect-visible</c> and clicks. The engine's default is
    /// "active in the hierarchy"; the interface replaces it with a test that also looks at opacity and clipping.
    /// </summary>
    public static Func<SceneObject, bool> VisibilityProbe { get; set; } = static o => o.ActiveInHierarchy;

    /// <summary>Finds a path or fails the action.</summary>
    public SceneObject Require(string path)
    {
        if (!path.StartsWith('/')) throw new ScriptFailure("a path starts with '/': " + path);
        return Runtime.Find(path) ?? throw new ScriptFailure("no object at " + path);
    }

    /// <summary>A number argument or a failure naming it.</summary>
    public static double Number(IReadOnlyList<string> args, int index, string what)
    {
        if (index >= args.Count) throw new ScriptFailure("missing " + what);
        // "NaN" and "Infinity" parse as doubles, but a wait until NaN would never end the run.
        if (!double.TryParse(args[index], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v)
            || !double.IsFinite(v))
            throw new ScriptFailure(what + " is not a number: " + args[index]);
        return v;
    }

    public static string Arg(IReadOnlyList<string> args, int index, string what) =>
        index < args.Count ? args[index] : throw new ScriptFailure("missing " + what);
}
