/*
 * Turns a method name and an optional text argument into a reflection call on a component. Check
 * and Invoke share Resolve, which picks the component, finds the method through FindBindable and
 * tests the argument; Invoke then passes the pick to Call, which parses the argument again and
 * runs the method. InvokeOn skips Resolve and tries each live component itself. Exceptions thrown
 * by the bound method are logged and become false. The cache of looked-up methods is the only
 * state kept between calls.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Content;

/// <summary>
/// Calls methods that content names (button bindings, animation events), and only those marked
/// <see cref="BindableAttribute"/>. Widgets and the animation player use this one gate; nothing else
/// turns a name from content into a call.
/// </summary>
public static class Bindings
{
    /// <summary>
    /// Misses are kept as null too, so a wrong name is not searched for again on the same component
    /// type. Entries are never removed.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> cache = new();

    /// <summary>The public bindable method <paramref name="method"/> of <paramref name="type"/> with an allowed signature, or null.</summary>
    public static MethodInfo? FindBindable(Type type, string method) => cache.GetOrAdd((type, method), static key =>
    {
        // Inherited public methods count, static ones do not, and the name must match in case. A
        // marked overload with a refused signature is passed over and the search goes on.
        foreach (var m in key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == key.Item2 && m.IsDefined(typeof(BindableAttribute), inherit: true) && HasAllowedSignature(m)) return m;
        return null;
    });

    static bool HasAllowedSignature(MethodInfo m)
    {
        var ps = m.GetParameters();
        // Types must match exactly, so long, an enum or int? is refused. The list must agree with
        // TryParse: a type added only here would fail every argument check.
        return !m.IsGenericMethodDefinition && (ps.Length == 0 ||
            (ps.Length == 1 && ps[0].ParameterType is var t && (t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(bool))));
    }

    /// <summary>Null when <paramref name="binding"/> can be called, else why not.</summary>
    public static string? Check(MethodBinding binding, ComponentTypeRegistry? registry = null) =>
        Resolve(binding, registry ?? ComponentTypeRegistry.Default, out _, out _, out var error) ? null : error;

    /// <summary>Calls the bound method; a binding that cannot be called is logged and answers false.</summary>
    public static bool Invoke(MethodBinding binding, ComponentTypeRegistry? registry = null)
    {
        if (!Resolve(binding, registry ?? ComponentTypeRegistry.Default, out var target, out var method, out var error))
        {
            Log.Warning("Bindings.Invoke " + binding + ": " + error);
            return false;
        }
        return Call(target!, method!, binding.Argument, binding.ToString());
    }

    /// <summary>
    /// Calls the bindable method <paramref name="method"/> on every component of <paramref name="target"/>
    /// that has one (animation events); answers how many were called.
    /// </summary>
    public static int InvokeOn(SceneObject target, string method, string? argument = null)
    {
        int called = 0;
        // A called method may add or remove components, so the loop walks a copy; the check below
        // then skips those destroyed by an earlier call.
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = FindBindable(c.GetType(), method);
            if (m != null && Call(c, m, argument, target.Path + ":" + method)) called++;
        }
        return called;
    }

    /// <summary>
    /// On true, target and method are set and error is null; on false, only error is set. It logs
    /// nothing, so Check can ask without leaving a warning.
    /// </summary>
    static bool Resolve(MethodBinding b, ComponentTypeRegistry registry, out Component? target, out MethodInfo? method, out string? error)
    {
        target = null;
        method = null;
        error = null;
        if (b.Target == null || b.Target.IsDestroyed) { error = "no target object"; return false; }
        if (string.IsNullOrEmpty(b.Method)) { error = "no method named"; return false; }
        Type? wanted = null;
        if (b.Component.Length > 0)
        {
            wanted = registry.Resolve(b.Component);
            if (wanted == null) { error = "unknown component type '" + b.Component + "'"; return false; }
        }
        foreach (var c in b.Target.Components)
        {
            if (c.IsDestroyed || (wanted != null && !wanted.IsInstanceOfType(c))) continue;
            var m = FindBindable(c.GetType(), b.Method);
            if (m == null)
            {
                // With a type named, the first live match decides and a second component of that
                // type is not tried. With none named, components lacking the method are skipped.
                if (wanted != null) { error = "'" + b.Method + "' of " + c.GetType().Name + " is not a bindable method"; return false; }
                continue;
            }
            if (!CanParse(m, b.Argument)) { error = "argument '" + b.Argument + "' does not fit " + m.GetParameters()[0].ParameterType.Name; return false; }
            target = c;
            method = m;
            return true;
        }
        error = wanted != null ? "no " + b.Component + " on '" + b.Target.Name + "'" : "no bindable method '" + b.Method + "' on '" + b.Target.Name + "'";
        return false;
    }

    static bool CanParse(MethodInfo m, string? argument) => m.GetParameters() is not [var p] || TryParse(p.ParameterType, argument, out _);

    static bool TryParse(Type t, string? text, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        value = null;
        if (t == typeof(string)) { value = text; return true; }
        // Only a null argument gets the default of 0 (false for bool). Invariant culture makes
        // "1.5" a float on every machine; as an int it is refused.
        if (t == typeof(int)) { bool ok = int.TryParse(text ?? "0", NumberStyles.Integer, inv, out int i); value = i; return ok; }
        if (t == typeof(float)) { bool ok = float.TryParse(text ?? "0", NumberStyles.Float, inv, out float f); value = f; return ok; }
        if (t == typeof(bool)) { bool ok = bool.TryParse(text ?? "false", out bool v); value = v; return ok; }
        return false;
    }

    static bool Call(Component c, MethodInfo m, string? argument, string what)
    {
        object?[]? args = null;
        if (m.GetParameters() is [var p])
        {
            // Resolve has tested this already for Invoke, but InvokeOn comes here untested.
            if (!TryParse(p.ParameterType, argument, out var v)) { Log.Warning("Bindings: " + what + ": bad argument '" + argument + "'"); return false; }
            args = [v];
        }
        try { m.Invoke(c, args); return true; }
        catch (TargetInvocationException ex)
        {
            // Reflection wraps what the method threw; the inner exception is the real failure.
            Log.Error("Bindings: " + what + " failed: " + (ex.InnerException ?? ex));
            return false;
        }
    }
}
