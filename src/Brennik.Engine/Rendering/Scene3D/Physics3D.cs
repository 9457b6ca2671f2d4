using System.Numerics;
using Brennik.Engine.Hosting;
using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Engine.Rendering.Scene3D;

/// <summary>
/// Ray casts against the meshes of the scene: pure geometry on each mesh's exact shape in its object's
/// space, so it works without a window. Only active, enabled renderers with <see cref="MeshRenderer.Collides"/>
/// on a layer in the mask take part; the nearest hit wins.
/// </summary>
public static class Physics3D
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The nearest hit along <paramref name="ray"/> within <paramref name="maxDistance"/>; false when nothing is hit.</summary>
    public static bool Raycast(Runtime runtime, Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var dir = ray.Direction;
        if (dir.LengthSquared() < 1e-12f) return false;
        ray.Direction = Vector3.Normalize(dir);
        float best = maxDistance;
        MeshRenderer? bestRenderer = null;
        Walk(runtime.SceneRoot, ray, layerMask, ref best, ref bestRenderer);
        if (bestRenderer == null) return false;
        hit = new RaycastHit(bestRenderer.Object, bestRenderer, ray.Position + ray.Direction * best, best);
        return true;
    }

    /// <summary>The object under a screen point (window pixels) seen by the active camera, or null.</summary>
    public static SceneObject? ObjectUnderPoint(Runtime runtime, Vector2 pixel, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var cam = Camera.ActiveOf(runtime);
        if (cam == null) return null;
        return Raycast(runtime, cam.ScreenPointToRay(pixel), maxDistance, layerMask, out hit) ? hit.Object : null;
    }

    static void Walk(SceneObject o, Ray ray, int mask, ref float best, ref MeshRenderer? bestRenderer)
    {
        if (!o.ActiveInHierarchy) return;
        if ((mask & (1 << (o.Layer & 31))) != 0)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not MeshRenderer r || !r.Enabled || !r.Collides || r.IsDestroyed) continue;
                float d = Intersect(r.Shape, o.WorldMatrix, ray);
                if (d >= 0 && d <= best) { best = d; bestRenderer = r; }
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], ray, mask, ref best, ref bestRenderer);
    }

    /// <summary>Distance along a unit ray to a shape placed by <paramref name="world"/>; -1 when it misses.</summary>
    public static float Intersect(PrimitiveShape shape, Matrix4x4 world, Ray ray)
    {
        if (!Matrix4x4.Invert(world, out var inv)) return -1;
        // In the shape's own space the ray is o + t·d with the same t as in the scene, because the
        // mapping is affine; with a unit world direction, t is the distance in the scene.
        var o = Vector3.Transform(ray.Position, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        float t = shape switch
        {
            PrimitiveShape.Box => Box(o, d, new Vector3(0.5f)),
            PrimitiveShape.Plane => Flat(o.Y, d.Y, o.X, d.X, o.Z, d.Z),
            PrimitiveShape.Quad => Flat(o.Z, d.Z, o.X, d.X, o.Y, d.Y),
            PrimitiveShape.Sphere => Sphere(o, d),
            PrimitiveShape.Cylinder => Cylinder(o, d),
            _ => -1,
        };
        return t;
    }

    static float Box(Vector3 o, Vector3 d, Vector3 half)
    {
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -h || oa > h) return -1;
                continue;
            }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return -1;
        }
        if (tmax < 0) return -1;
        return tmin >= 0 ? tmin : 0;
    }

    /// <summary>A unit square in the plane where the first coordinate is 0, spanning ±0.5 in the other two.</summary>
    static float Flat(float on, float dn, float oa, float da, float ob, float db)
    {
        if (MathF.Abs(dn) < 1e-9f) return -1;
        float t = -on / dn;
        if (t < 0) return -1;
        float a = oa + t * da, b = ob + t * db;
        return MathF.Abs(a) <= 0.5f && MathF.Abs(b) <= 0.5f ? t : -1;
    }

    static float Sphere(Vector3 o, Vector3 d)
    {
        float a = Vector3.Dot(d, d), b = 2 * Vector3.Dot(o, d), c = Vector3.Dot(o, o) - 0.25f;
        float disc = b * b - 4 * a * c;
        if (disc < 0 || a < 1e-12f) return -1;
        float s = MathF.Sqrt(disc);
        float t1 = (-b - s) / (2 * a), t2 = (-b + s) / (2 * a);
        if (t2 < 0) return -1;
        return t1 >= 0 ? t1 : 0;
    }

    static float Cylinder(Vector3 o, Vector3 d)
    {
        float best = float.PositiveInfinity;
        bool inside = o.X * o.X + o.Z * o.Z <= 0.25f && MathF.Abs(o.Y) <= 0.5f;
        if (inside) return 0;
        float a = d.X * d.X + d.Z * d.Z, b = 2 * (o.X * d.X + o.Z * d.Z), c = o.X * o.X + o.Z * o.Z - 0.25f;
        if (a > 1e-12f)
        {
            float disc = b * b - 4 * a * c;
            if (disc >= 0)
            {
                float s = MathF.Sqrt(disc);
                foreach (float t in stackalloc float[] { (-b - s) / (2 * a), (-b + s) / (2 * a) })
                    if (t >= 0 && MathF.Abs(o.Y + t * d.Y) <= 0.5f && t < best) best = t;
            }
        }
        if (MathF.Abs(d.Y) > 1e-9f)
        {
            foreach (float cap in stackalloc float[] { -0.5f, 0.5f })
            {
                float t = (cap - o.Y) / d.Y;
                if (t < 0) continue;
                float x = o.X + t * d.X, z = o.Z + t * d.Z;
                if (x * x + z * z <= 0.25f && t < best) best = t;
            }
        }
        return float.IsPositiveInfinity(best) ? -1 : best;
    }
}
