using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brennik.App.App;

namespace Brennik.App.Tests.App;

/// <summary>
/// Every static field of the app that can change is state of one run, and <see cref="AppStatics.ResetAll"/>
/// must put it back. The test spoils each such field, resets, and compares with a fresh start, so a new
/// static that nobody resets fails here instead of leaking from one test into the next.
/// </summary>
public class AppStaticsTests
{
    /// <summary>Statics that outlive a run on purpose, each with its reason.</summary>
    static readonly Dictionary<string, string> OutliveARun = new()
    {
        ["Brennik.App.Loca.BrennikTheme.shared"] = "the painted graphics are the same for every run and costly to paint",
        ["Brennik.App.Tools.Timers.TimerStar.star"] = "the painted star is the same for every run",
        ["Brennik.App.Content.Paths.lastDataFolder"] = "a cache keyed by the folder it was computed for",
        ["Brennik.App.Content.Download.serial"] = "keeps temporary names unique within the process",
        ["Brennik.App.Content.PackageList.changes"] = "a count that only grows: a merge on a worker begun before a reset must see it moved",
    };

    [Fact]
    public void Reset_all_puts_every_changeable_static_of_the_app_back_to_its_first_start_value()
    {
        AppStatics.ResetAll();
        var fields = StateFields().Where(f => !OutliveARun.ContainsKey(NameOf(f))).ToList();
        var fresh = fields.ToDictionary(f => f, f => Describe(f.GetValue(null)));
        Assert.Empty(fields.Where(f => f.IsInitOnly && fresh[f] != "count 0").Select(NameOf));

        // A field whose type the test cannot build stays as it is (it is still compared after the reset).
        foreach (var f in fields) Spoil(f);
        var spoilt = fields.Where(f => Describe(f.GetValue(null)) != fresh[f]).ToList();
        AppStatics.ResetAll();
        var left = spoilt.Where(f => Describe(f.GetValue(null)) != fresh[f]).Select(f => NameOf(f) + " = " + Describe(f.GetValue(null)) + ", fresh " + fresh[f]).ToList();

        Assert.True(left.Count == 0, "not reset by AppStatics.ResetAll:\n" + string.Join("\n", left));
        Assert.True(spoilt.Count > 50, "the scan found only " + spoilt.Count + " fields; is it still looking at the app?");
    }

    static string NameOf(FieldInfo f)
    {
        string name = f.Name;
        // An auto-property's field is named "<Name>k__BackingField".
        if (name.StartsWith('<')) name = name[1..name.IndexOf('>')];
        return f.DeclaringType!.FullName + "." + name;
    }

    static IEnumerable<FieldInfo> StateFields()
    {
        foreach (var type in typeof(Game).Assembly.GetTypes())
        {
            // Compiler-made holders (lambda closures, cached method groups) and generic definitions hold no run state of their own.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<') || type.ContainsGenericParameters) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A thread-static is a value scoped to one call on one thread (set and restored around it), not run state.
                if (f.IsLiteral || f.IsDefined(typeof(ThreadStaticAttribute))) continue;
                if (f.IsInitOnly && !IsMutableCollection(f.FieldType)) continue;
                yield return f;
            }
        }
    }

    static bool IsMutableCollection(Type t) => !t.IsArray && (typeof(IList).IsAssignableFrom(t) || typeof(IDictionary).IsAssignableFrom(t));

    static string Describe(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        Delegate d => "delegate " + d.Method.Name,
        ICollection c => "count " + c.Count,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ when value.GetType().IsPrimitive || value.GetType().IsEnum => value.ToString() ?? "",
        _ when value.GetType().IsValueType => string.Join(", ", value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Select(f => f.Name + "=" + Describe(f.GetValue(value)))) is { Length: > 0 } fieldsText ? "{" + fieldsText + "}" : value.ToString() ?? "",
        _ => "object " + value.GetType().Name,
    };

    /// <summary>Gives the field a value a fresh start would not have; false when the test does not know how.</summary>
    static bool Spoil(FieldInfo f)
    {
        object? value = f.GetValue(null);
        Type t = f.FieldType;
        // A fixed collection gets one real element where the test can build one (a reset may look at it).
        if (f.IsInitOnly)
        {
            var args = t.IsGenericType ? t.GetGenericArguments() : [];
            if (value is IList list && args.Length == 1 && MakeValue(args[0]) is { } item) { list.Add(item); return true; }
            if (value is IDictionary map && args.Length == 2 && args[0] == typeof(string) && MakeValue(args[1]) is { } entry) { map["spoilt"] = entry; return true; }
            return false;
        }
        object? spoilt = t switch
        {
            _ when t == typeof(bool) => !(bool)value!,
            _ when t == typeof(string) => value + "spoilt",
            _ when t.IsEnum => Enum.ToObject(t, Convert.ToInt64(value, CultureInfo.InvariantCulture) + 1),
            _ when t.IsPrimitive => Convert.ChangeType(Convert.ToDouble(value, CultureInfo.InvariantCulture) + 3, t, CultureInfo.InvariantCulture),
            _ when t == typeof(System.Numerics.Vector2) => new System.Numerics.Vector2(-7, -9),
            _ when Nullable.GetUnderlyingType(t) != null => null,
            _ when t.IsValueType => SpoilStruct(value!),
            _ when value != null && !t.IsValueType => null,
            _ when typeof(Delegate).IsAssignableFrom(t) => MakeDelegate(t),
            _ when !t.IsValueType => MakeInstance(t),
            _ => null,
        };
        if (spoilt == null && (value == null || t.IsValueType && Nullable.GetUnderlyingType(t) == null)) return false;
        f.SetValue(null, spoilt);
        return true;
    }

    /// <summary>A copy of a struct with its first number field moved on; null when it has none.</summary>
    static object? SpoilStruct(object boxed)
    {
        foreach (var field in boxed.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!field.FieldType.IsPrimitive || field.FieldType == typeof(bool)) continue;
            double moved = Convert.ToDouble(field.GetValue(boxed), CultureInfo.InvariantCulture) + 3;
            field.SetValue(boxed, Convert.ChangeType(moved, field.FieldType, CultureInfo.InvariantCulture));
            return boxed;
        }
        return null;
    }

    static object? MakeValue(Type t) =>
        typeof(Delegate).IsAssignableFrom(t) ? MakeDelegate(t) : t == typeof(string) ? "spoilt" : t.IsValueType ? Activator.CreateInstance(t) : MakeInstance(t);

    static Delegate MakeDelegate(Type t)
    {
        var invoke = t.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        return Expression.Lambda(t, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    /// <summary>
    /// A real instance of <paramref name="t"/> (or of a concrete type of the app derived from it) made by its
    /// parameterless constructor, since a reset may call into what it finds; null when there is none.
    /// </summary>
    static object? MakeInstance(Type t)
    {
        var concrete = t.IsAbstract || t.IsInterface
            ? typeof(Game).Assembly.GetTypes().FirstOrDefault(c => !c.IsAbstract && !c.IsInterface && t.IsAssignableFrom(c) && !c.ContainsGenericParameters && HasDefaultConstructor(c))
            : t;
        if (concrete == null || !HasDefaultConstructor(concrete)) return null;
        try { return Activator.CreateInstance(concrete, nonPublic: true); }
        catch (TargetInvocationException) { return null; }
    }

    static bool HasDefaultConstructor(Type t) =>
        t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
}
