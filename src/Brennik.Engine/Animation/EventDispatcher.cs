/*
 * Delivers an animation event to each live component of the object that has a fitting method. Fire
 * looks the method up per component type through a cache, and Invoke picks the argument from the
 * event by the parameter's type. When no component answers, one warning is logged; exceptions
 * thrown by a handler are logged as errors, so the remaining components still get the event.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Brennik.Engine.Logging;
using Brennik.Engine.Content;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Animation;

/// <summary>Calls an event's method on the components of the animated object; only public methods marked bindable are called.</summary>
internal static class EventDispatcher
{
    /// <summary>
    /// A null entry records that the type has no such method, which spares the reflection search on
    /// later events.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();
    /// <summary>
    /// Keyed by clip, function and object name, so a looping clip does not repeat its warning on
    /// each pass.
    /// </summary>
    static readonly ConcurrentDictionary<string, bool> warned = new();

    public static void Fire(AnimationEvent e, SceneObject obj, string clipName)
    {
        if (e.Function.Length == 0) return;
        bool found = false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A handler called earlier in this loop may have destroyed a later component.
            if (c.IsDestroyed) continue;
            var m = methods.GetOrAdd((c.GetType(), e.Function), static key => Find(key.Item1, key.Item2));
            if (m == null) continue;
            found = true;
            Invoke(m, c, e, clipName);
        }
        if (!found && warned.TryAdd(clipName + "/" + e.Function + "/" + obj.Name, true))
            Log.Warning("Animation '" + clipName + "' on '" + obj.Name + "': no bindable method " + e.Function + " for the event at " + e.Time.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
    }

    /// <summary>
    /// The content layer's gate decides for methods without an argument or with a plain one; beyond that an
    /// event may pass one asset (a sound clip, say), which <see cref="AnimationEvent.ObjectResolver"/> finds by name.
    /// </summary>
    static MethodInfo? Find(Type type, string name)
    {
        var plain = Bindings.FindBindable(type, name);
        if (plain != null) return plain;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || !m.IsDefined(typeof(BindableAttribute), true) || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            // Accepts one parameter of a reference type other than string, the case Invoke fills
            // with the event itself or an asset.
            if (ps.Length == 1 && !ps[0].ParameterType.IsValueType && ps[0].ParameterType != typeof(string)) return m;
        }
        return null;
    }

    /// <summary>The first asset of that name (any case) and type among the loaded bundles, in load order.</summary>
    internal static object? FromLoadedBundles(string name, Type type)
    {
        if (name.Length == 0) return null;
        foreach (var b in Bundle.AllLoaded)
            foreach (var info in b.Assets)
                if (string.Equals(info.Name, name, StringComparison.OrdinalIgnoreCase) && b.LoadAsset(info.Name, info.Type) is { } v && type.IsInstanceOfType(v))
                    return v;
        return null;
    }

    static void Invoke(MethodInfo m, Component c, AnimationEvent e, string clipName)
    {
        var ps = m.GetParameters();
        object?[]? args = null;
        if (ps.Length == 1)
        {
            var t = ps[0].ParameterType;
            // The parameter's type chooses the event field. A bool comes from the integer: 0 is
            // false, anything else true. Types not listed go to the resolver, with the string
            // parameter as the asset's name.
            object? arg =
                t == typeof(string) ? e.StringParameter :
                t == typeof(float) ? e.FloatParameter :
                t == typeof(double) ? (double)e.FloatParameter :
                t == typeof(int) ? e.IntParameter :
                t == typeof(bool) ? e.IntParameter != 0 :
                t == typeof(AnimationEvent) ? e :
                (AnimationEvent.ObjectResolver ?? FromLoadedBundles)(e.StringParameter, t);
            args = new[] { arg };
        }
        // Reflection wraps a handler's exception, so the inner one is logged. An ArgumentException
        // means the argument did not fit the parameter, for example a resolver's object of another
        // type.
        try { m.Invoke(c, args); }
        catch (TargetInvocationException ex)
        {
            Log.Error("Animation '" + clipName + "': event " + e.Function + " on '" + c.Name + "' failed: " + ex.InnerException);
        }
        catch (ArgumentException ex)
        {
            Log.Error("Animation '" + clipName + "': event " + e.Function + " on '" + c.Name + "' has an unusable argument: " + ex.Message);
        }
    }
}
