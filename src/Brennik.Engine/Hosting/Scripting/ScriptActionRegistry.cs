using System.Collections;

namespace Brennik.Engine.Hosting.Scripting;

/// <summary>
/// A script action: a step routine that runs across frames; it fails by throwing <see cref="ScriptFailure"/>.
/// </summary>
public delegate IEnumerator ScriptAction(ScriptContext context, IReadOnlyList<string> args);

/// <summary>The actions a script may use, by name.</summary>
public sealed class ScriptActionRegistry
{
    readonly Dictionary<string, ScriptAction> actions = new(StringComparer.Ordinal);

    /// <summary>A registry with every action the engine knows.</summary>
    public static ScriptActionRegistry CreateDefault()
    {
        var r = new ScriptActionRegistry();
        CoreScriptActions.Register(r);
        WidgetScriptActions.Register(r);
        return r;
    }

    /// <summary>Adds or replaces an action.</summary>
    public void Register(string name, ScriptAction action) => actions[name] = action;

    public bool TryGet(string name, out ScriptAction action) => actions.TryGetValue(name, out action!);

    public IEnumerable<string> Names => actions.Keys;
}
