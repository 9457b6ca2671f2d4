/*
 * Turns one curve of a clip into writes on a scene object. Bind finds the target below the root
 * and settles, by the property name, on a Kind and the interface or compiled setter that goes with
 * it; Apply then samples the curve and switches on that Kind without any lookup. Fixed names such
 * as "position" are matched first, and any other name must read as type and member, which
 * BindMember splits. Setters compiles the member writes and shares them between bindings.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Engine.Animation;

/// <summary>One curve tied to the object and member it drives; applying a value allocates nothing.</summary>
internal sealed class CurveBinding
{
    enum Kind { None, Position, Rotation, Scale, Active, Opacity, Color, Float, Bool, Vector3, ColorMember }

    readonly AnimationCurve curve;
    /// <summary>
    /// Stays None until binding succeeds, and Apply then does nothing, so a failed binding can sit
    /// in the list without a null check.
    /// </summary>
    Kind kind;
    SceneObject? target;
    IAnimatableOpacity? opacity;
    IAnimatableColor? color;
    /// <summary>
    /// The object handed to the compiled setter. Take sets it together with the one delegate that
    /// matches the kind.
    /// </summary>
    object? component;
    Action<object, float>? setFloat;
    Action<object, bool>? setBool;
    Action<object, Vector3>? setVector;
    Action<object, Color>? setColor;

    CurveBinding(AnimationCurve curve) => this.curve = curve;

    /// <summary>Ties <paramref name="curve"/> to its target below <paramref name="root"/>; a missing target logs one warning and binds nothing.</summary>
    public static CurveBinding Bind(AnimationCurve curve, SceneObject root, string clipName)
    {
        var b = new CurveBinding(curve);
        // An empty path means the animated object itself.
        var target = curve.Path.Length == 0 ? root : root.Find(curve.Path);
        if (target == null)
        {
            Log.Warning("Animation '" + clipName + "' on '" + root.Name + "': no object at path '" + curve.Path + "'");
            return b;
        }
        b.target = target;
        switch (curve.Property)
        {
            case "position": b.kind = Kind.Position; return b;
            case "rotation": b.kind = Kind.Rotation; return b;
            case "scale": b.kind = Kind.Scale; return b;
            case "active": b.kind = Kind.Active; return b;
            case "opacity":
                b.opacity = target.GetComponent<IAnimatableOpacity>();
                if (b.opacity != null) b.kind = Kind.Opacity;
                // Components that do not implement the interface still animate through a member of the usual name.
                else if (!b.BindAnyMember(target, typeof(float), "Opacity", "Alpha"))
                    Log.Warning("Animation '" + clipName + "': '" + target.Name + "' has nothing with an opacity");
                return b;
            case "color":
                b.color = target.GetComponent<IAnimatableColor>();
                if (b.color != null) b.kind = Kind.Color;
                else if (!b.BindAnyMember(target, typeof(Color), "Color"))
                    Log.Warning("Animation '" + clipName + "': '" + target.Name + "' has nothing with a colour");
                return b;
        }
        b.BindMember(target, clipName);
        return b;
    }

    /// <summary>Binds the first component with a writable member of one of <paramref name="names"/> of type <paramref name="type"/>.</summary>
    bool BindAnyMember(SceneObject obj, Type type, params string[] names)
    {
        foreach (var c in obj.Components)
            foreach (var name in names)
            {
                var t = c.GetType();
                // The type must match exactly here: an int member called "Opacity" is passed over,
                // although Setters could convert to it. A property without a setter falls through
                // to a field of the same name.
                bool fits = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public) is { CanWrite: true } p ? p.PropertyType == type
                    : t.GetField(name, BindingFlags.Instance | BindingFlags.Public) is { IsInitOnly: false } f && f.FieldType == type;
                if (fits && Setters.For(t, name) is { } setter && Take(c, setter)) return true;
            }
        return false;
    }

    /// <summary>
    /// The delegate's own type picks the kind, so Setters must build one of these four shapes. Any
    /// other shape clears the component again and reports failure.
    /// </summary>
    bool Take(object c, Delegate setter)
    {
        component = c;
        switch (setter)
        {
            case Action<object, float> f: kind = Kind.Float; setFloat = f; return true;
            case Action<object, bool> f: kind = Kind.Bool; setBool = f; return true;
            case Action<object, Vector3> f: kind = Kind.Vector3; setVector = f; return true;
            case Action<object, Color> f: kind = Kind.ColorMember; setColor = f; return true;
        }
        component = null;
        return false;
    }

    void BindMember(SceneObject obj, string clipName)
    {
        // Splitting at the last dot turns "Light.Intensity" (dot at 5) into "Light" and
        // "Intensity". A name with no dot, or with one at either end, has an empty half and is
        // rejected.
        int dot = curve.Property.LastIndexOf('.');
        if (dot <= 0 || dot == curve.Property.Length - 1)
        {
            Log.Warning("Animation '" + clipName + "': unknown property '" + curve.Property + "'");
            return;
        }
        string typeName = curve.Property.Substring(0, dot), memberName = curve.Property.Substring(dot + 1);
        foreach (var c in obj.Components)
        {
            if (!IsOrDerivesFrom(c.GetType(), typeName)) continue;
            if (Setters.For(c.GetType(), memberName) is { } setter && Take(c, setter)) return;
            // The first component of a matching type decides: if it lacks a usable member, later
            // components are not tried and the warning below is logged.
            break;
        }
        Log.Warning("Animation '" + clipName + "': '" + obj.Name + "' has no animatable " + curve.Property);
    }

    /// <summary>The type is named <paramref name="name"/> or derives from a type of that name ("Graphic" matches an image).</summary>
    static bool IsOrDerivesFrom(Type t, string name)
    {
        // The walk stops before Component, so the name "Component" matches nothing and cannot pick
        // an arbitrary component.
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            if (x.Name == name) return true;
        return false;
    }

    public void Apply(float time)
    {
        // The target may be destroyed after binding, so this is checked at each call.
        if (kind == Kind.None || target == null || target.IsDestroyed) return;
        // Flags never blend: a flag holds its key's value until the next key.
        var v = curve.Sample(time, curve.Step || kind is Kind.Active or Kind.Bool);
        switch (kind)
        {
            case Kind.Position: target.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.Rotation: target.LocalRotation = EulerDegrees(v.X, v.Y, v.Z); break;
            case Kind.Scale: target.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            // Flags are stored as numbers, with 0.5 and above meaning true.
            case Kind.Active: target.SetActive(v.X >= 0.5f); break;
            case Kind.Opacity: opacity!.Opacity = v.X; break;
            case Kind.Color: color!.Color = ToColor(v); break;
            case Kind.Float: setFloat!(component!, v.X); break;
            case Kind.Bool: setBool!(component!, v.X >= 0.5f); break;
            case Kind.Vector3: setVector!(component!, new Vector3(v.X, v.Y, v.Z)); break;
            case Kind.ColorMember: setColor!(component!, ToColor(v)); break;
        }
    }

    /// <summary>Rotation from Euler angles in degrees: roll about z, then pitch about x, then yaw about y.</summary>
    public static Quaternion EulerDegrees(float x, float y, float z)
    {
        const float rad = MathF.PI / 180f;
        // The library takes yaw, pitch, roll, hence the order y, x, z. For example y = 90 becomes
        // a yaw of about 1.571 radians.
        return Quaternion.CreateFromYawPitchRoll(y * rad, x * rad, z * rad);
    }

    /// <summary>
    /// Each channel goes from 0–1 to a byte: 0.5 gives 127.5, which rounds to 128, and 1.2 gives
    /// 306, which is clamped to 255. Without the clamp, values outside the range would not fit a
    /// byte.
    /// </summary>
    static Color ToColor(Vector4 v) => new(
        (byte)Math.Clamp(MathF.Round(v.X * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(v.Y * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(v.Z * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(v.W * 255f), 0, 255));

    /// <summary>Compiled setters for public fields and properties, made once per type and member.</summary>
    static class Setters
    {
        /// <summary>
        /// Failures are cached as null too, so a missing or unsupported member is looked up by
        /// reflection once and not at every binding.
        /// </summary>
        static readonly ConcurrentDictionary<(Type, string), Delegate?> cache = new();

        public static Delegate? For(Type type, string member) => cache.GetOrAdd((type, member), static key => Build(key.Item1, key.Item2));

        static Delegate? Build(Type type, string name)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            Type? memberType = type.GetProperty(name, flags) is { CanWrite: true } p ? p.PropertyType : type.GetField(name, flags) is { IsInitOnly: false } f ? f.FieldType : null;
            if (memberType == null) return null;
            var obj = Expression.Parameter(typeof(object), "o");
            // Curves deliver floats, so int and double members get a float setter that converts
            // inside. Types other than these, float, bool, Vector3 and Color have no setter.
            Type valueType = memberType == typeof(double) || memberType == typeof(int) ? typeof(float) : memberType;
            if (valueType != typeof(float) && valueType != typeof(bool) && valueType != typeof(Vector3) && valueType != typeof(Color)) return null;
            var value = Expression.Parameter(valueType, "v");
            Expression converted = memberType == typeof(int)
                ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!, value), typeof(int))
                : memberType == typeof(double) ? Expression.Convert(value, typeof(double)) : value;
            // Compiles to a cast of the object to the type followed by the assignment. The cast
            // fails for an unrelated object, so a setter must be used with a component of the type
            // it was built for.
            var body = Expression.Assign(Expression.PropertyOrField(Expression.Convert(obj, type), name), converted);
            var delegateType = typeof(Action<,>).MakeGenericType(typeof(object), valueType);
            return Expression.Lambda(delegateType, body, obj, value).Compile();
        }
    }
}
