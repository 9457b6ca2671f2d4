using Brennik.Engine.Logging;

namespace Brennik.Engine.Scene;

/// <summary>
/// The app's built-in templates by name: object trees built in code that content and code copy with
/// <see cref="SceneObject.Instantiate"/>. Names are looked up lower-cased, as bundle assets are, so
/// "Timer", "timer" and "TIMER" are one template. A lookup that finds nothing answers null and logs
/// nothing: callers treat a missing template as missing content and skip it.
/// </summary>
public sealed class TemplateRegistry
{
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    sealed class Entry(SceneObject? template, Func<SceneObject>? build)
    {
        public SceneObject? Template = template;
        public readonly Func<SceneObject>? Build = build;
    }

    /// <summary>Registers (or replaces) a template. It should be a detached tree: attached objects run their hooks.</summary>
    public void Register(string name, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        entries[Key(name)] = new Entry(template, null);
    }

    /// <summary>Registers a template built on first use (so start-up builds only what is used).</summary>
    public void Register(string name, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        entries[Key(name)] = new Entry(null, build);
    }

    public bool Contains(string name) => entries.ContainsKey(Key(name));

    /// <summary>The template itself (not a copy), or null. Do not change it: copies are made from it.</summary>
    public SceneObject? Find(string name)
    {
        if (!entries.TryGetValue(Key(name), out var e)) return null;
        if (e.Template == null && e.Build != null)
        {
            try { e.Template = e.Build(); }
            catch (Exception ex)
            {
                Log.Error("TemplateRegistry: building template '" + name + "' failed: " + ex);
                entries.Remove(Key(name));
                return null;
            }
        }
        return e.Template;
    }

    /// <summary>A fresh copy ("name(Clone)") below <paramref name="parent"/>, or null when there is no such template.</summary>
    public SceneObject? Instantiate(string name, SceneObject? parent = null) => Find(name)?.Instantiate(parent);

    /// <summary>The registered names, lower-cased.</summary>
    public IEnumerable<string> Names => entries.Keys;

    static string Key(string name) => (name ?? "").ToLowerInvariant();
}
