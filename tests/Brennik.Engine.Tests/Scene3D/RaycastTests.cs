/*
 * Checks ray hits on meshes from screen points, from free rays and on single shapes, and the
 * camera conversions these hits depend on. Scene builds a small fixed world; ScreenOf turns a
 * world point into a pixel, and Physics3D turns the pixel back into a ray and reports the nearest
 * mesh on the masked layers. The expected distances follow from unit shapes centred on their
 * objects, so changing a position or scale in Scene changes the numbers in the tests.
 */
using System.Numerics;
using Brennik.Engine.Rendering.Scene3D;
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Support;
using Raylib_cs;

namespace Brennik.Engine.Tests.Scene3D;

public class RaycastTests
{
    /// <summary>
    /// The bit for layer 8, that is 256, used as a mask. Layer 0 has the bit value 1.
    /// </summary>
    const int Tappable = 1 << 8;

    /// <summary>
    /// A camera at z = 10 looking down -z at a 540 × 960 screen; a tappable box (layer 8) at the origin, a
    /// wide wall on layer 0 behind it, and a small tappable sphere up and to the left.
    /// </summary>
    static TestEngine Scene()
    {
        // Distances from the camera at z = 10: the box front lies at z = 0.5, so 9.5 away, and the
        // wall, one unit thick around z = -5, has its front at -4.5, so 14.5 away. The caller has
        // to dispose the engine.
        var e = new TestEngine();
        e.Runtime.Add(new SceneObject("cam") { LocalPosition = new Vector3(0, 0, 10), Components = { new Camera { FieldOfView = 60 } } });
        e.Runtime.Add(new SceneObject("box") { Layer = 8, Components = { new MeshRenderer { Shape = PrimitiveShape.Box } } });
        e.Runtime.Add(new SceneObject("wall") { LocalPosition = new Vector3(0, 0, -5), LocalScale = new Vector3(20, 20, 1), Components = { new MeshRenderer { Shape = PrimitiveShape.Box } } });
        e.Runtime.Add(new SceneObject("ball") { Layer = 8, LocalPosition = new Vector3(-2, 3, 0), Components = { new MeshRenderer { Shape = PrimitiveShape.Sphere } } });
        e.Host.Step();
        return e;
    }

    /// <summary>
    /// Needs an active camera and a point in front of it: for a point behind, the conversion gives
    /// null and reading Value throws.
    /// </summary>
    static Vector2 ScreenOf(TestEngine e, Vector3 world) => Camera.Main!.WorldToScreenPoint(world, e.Runtime.ScreenWidth, e.Runtime.ScreenHeight)!.Value;

    /// <summary>
    /// A distance of 0 in a row means that only the name is checked. The slanted ray through (2.5,
    /// -2.5, 0) passes well beside the box, which reaches to 0.5, and has moved out to 3.625 when
    /// it meets the wall, whose half width is 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, Tappable, 100f, "box", 9.5f)]
    [InlineData(0f, 0f, 1, 100f, "wall", 14.5f)]          // layer 0 only: the ray passes through the box to the wall behind
    [InlineData(0f, 0f, Tappable | 1, 100f, "box", 9.5f)] // both layers: the nearest wins
    [InlineData(0f, 0f, 0, 100f, null, 0f)]               // empty mask
    [InlineData(0f, 0f, Tappable, 9f, null, 0f)]          // the box is 9.5 away, beyond a 9-unit ray
    [InlineData(-2f, 3f, Tappable, 100f, "ball", 0f)]
    [InlineData(2.5f, -2.5f, Tappable, 100f, null, 0f)]   // empty space on the tappable layer
    [InlineData(2.5f, -2.5f, -1, 100f, "wall", 0f)]       // the same spot hits the wall with every layer
    public void A_ray_from_a_screen_point_hits_the_nearest_mesh_on_the_masked_layers(float x, float y, int mask, float maxDistance, string? expected, float distance)
    {
        using var e = Scene();
        var point = ScreenOf(e, new Vector3(x, y, 0));
        var hit = Physics3D.ObjectUnderPoint(e.Runtime, point, maxDistance, mask, out var info);
        Assert.Equal(expected, hit?.Name);
        if (expected != null && distance > 0) Assert.Equal(distance, info.Distance, 3);
    }

    [Fact]
    public void Inactive_disabled_and_non_colliding_meshes_are_not_hit()
    {
        using var e = Scene();
        // The middle of the 540 × 960 screen, where the camera looks straight at the box with the
        // wall behind it.
        var centre = new Vector2(270, 480);
        var box = e.Runtime.Find("/box")!;

        // Each way of switching the box off is undone before the next, so every "wall" answer has
        // a single cause. The final "box" answer shows that the last switch works in both
        // directions.
        box.SetActive(false);
        Assert.Equal("wall", Physics3D.ObjectUnderPoint(e.Runtime, centre, 100, -1, out _)?.Name);
        box.SetActive(true);
        box.GetComponent<MeshRenderer>()!.Enabled = false;
        Assert.Equal("wall", Physics3D.ObjectUnderPoint(e.Runtime, centre, 100, -1, out _)?.Name);
        box.GetComponent<MeshRenderer>()!.Enabled = true;
        box.GetComponent<MeshRenderer>()!.Collides = false;
        Assert.Equal("wall", Physics3D.ObjectUnderPoint(e.Runtime, centre, 100, -1, out _)?.Name);
        box.GetComponent<MeshRenderer>()!.Collides = true;
        Assert.Equal("box", Physics3D.ObjectUnderPoint(e.Runtime, centre, 100, -1, out _)?.Name);
    }

    [Fact]
    public void Moved_turned_and_scaled_objects_are_hit_where_they_are_drawn()
    {
        using var e = Scene();
        var box = e.Runtime.Find("/box")!;
        var holder = new SceneObject("holder") { LocalPosition = new Vector3(1.5f, 0, 0) };
        e.Runtime.Add(holder);
        // The box keeps its local position of zero, so under the holder it now sits at x = 1.5.
        box.SetParent(holder);
        // Turned 45° about y and stretched: its corner points at the camera, 0.5·√2·2 = 1.414 in front of its centre.
        box.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        box.LocalScale = new Vector3(2, 1, 2);

        // Runs straight at the turned corner, so the hit is at 10 - 1.414 = 8.586. The box now
        // spans x from 0.086 to 2.914, so the second ray below, at x = 0, just misses it.
        var ray = new Ray(new Vector3(1.5f, 0, 10), -Vector3.UnitZ);
        Assert.True(Physics3D.Raycast(e.Runtime, ray, 100, Tappable, out var hit));
        Assert.Equal("box", hit.Object.Name);
        Assert.Equal(10 - MathF.Sqrt(2), hit.Distance, 3);
        Assert.Equal(new Vector3(1.5f, 0, MathF.Sqrt(2)).Z, hit.Point.Z, 3);
        // The old place is empty now.
        Assert.False(Physics3D.Raycast(e.Runtime, new Ray(new Vector3(0, 0, 10), -Vector3.UnitZ), 100, Tappable, out _));
    }

    /// <summary>
    /// A row gives the shape, the ray's origin, its direction and the expected distance, with -1
    /// for a miss and 0 for a start inside. The rim row lies √(0.45² + 0.45²) = 0.636 from the
    /// axis, outside the radius of 0.5, although both coordinates are below 0.5.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Box, 0f, 0f, 5f, 0f, 0f, -1f, 4.5f)]
    [InlineData(PrimitiveShape.Sphere, 0.3f, 0f, 5f, 0f, 0f, -1f, 4.6f)]      // off-centre: 5 - √(0.25 - 0.09)
    [InlineData(PrimitiveShape.Cylinder, 5f, 0f, 0f, -1f, 0f, 0f, 4.5f)]     // from the side
    [InlineData(PrimitiveShape.Cylinder, 0f, 5f, 0f, 0f, -1f, 0f, 4.5f)]     // onto the top cap
    [InlineData(PrimitiveShape.Cylinder, 0.45f, 5f, 0.45f, 0f, -1f, 0f, -1f)] // past the rim: inside the square, outside the circle
    [InlineData(PrimitiveShape.Plane, 0.2f, 3f, 0.2f, 0f, -1f, 0f, 3f)]
    [InlineData(PrimitiveShape.Plane, 0.6f, 3f, 0f, 0f, -1f, 0f, -1f)]       // beside the plane
    [InlineData(PrimitiveShape.Quad, 0f, 0.4f, 2f, 0f, 0f, -1f, 2f)]
    [InlineData(PrimitiveShape.Quad, 2f, 0f, 0f, -1f, 0f, 0f, -1f)]          // edge-on
    [InlineData(PrimitiveShape.Box, 0f, 0f, 5f, 0f, 0f, 1f, -1f)]            // pointing away
    [InlineData(PrimitiveShape.Sphere, 0f, 0f, 0f, 0f, 0f, -1f, 0f)]         // starting inside
    public void Each_shape_is_hit_on_its_exact_outline(PrimitiveShape shape, float ox, float oy, float oz, float dx, float dy, float dz, float expected)
    {
        // The identity matrix leaves the unit shape at the origin, so this tests the shape's
        // geometry alone, without scene, layers or a length limit.
        float d = Physics3D.Intersect(shape, Matrix4x4.Identity, new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)));
        Assert.Equal(expected, d, 3);
    }

    [Fact]
    public void Look_at_faces_the_target_from_a_camera_on_a_turned_and_moved_rig()
    {
        using var e = Scene();
        var cam = Camera.Main!;
        // The parent is moved and turned, so a LookAt that wrote the world rotation straight into
        // the local one would point the camera elsewhere.
        var rig = e.Runtime.Add(new SceneObject("rig")
        {
            LocalPosition = new Vector3(2, 1, 0),
            LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0.3f, 0),
        });
        cam.Object.SetParent(rig);
        // Placed before LookAt: moving the camera afterwards would change the direction to the
        // target and leave the rotation stale.
        cam.Object.LocalPosition = new Vector3(0, 3, 4);
        var target = new Vector3(-1, 0, 1);
        cam.LookAt(target);
        var toTarget = Vector3.Normalize(target - cam.Position);
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.99999
        // allows about a quarter of a degree.
        Assert.True(Vector3.Dot(toTarget, cam.Forward) > 0.99999f, "looks along " + cam.Forward + ", not " + toTarget);
    }

    [Fact]
    public void Screen_points_and_rays_agree()
    {
        using var e = Scene();
        var cam = Camera.Main!;
        cam.Object.LocalPosition = new Vector3(3, 4, 5);
        cam.LookAt(new Vector3(0, 0, 0));
        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(1, -0.5f, 0.5f), new Vector3(-1, 1, -2) })
        {
            // Goes from world point to pixel and back to a ray, using the same screen size both
            // times. The depth is lost on the way, so only the direction from the ray's start to
            // the point can be compared.
            var pixel = cam.WorldToScreenPoint(world, 540, 960)!.Value;
            var ray = cam.ScreenPointToRay(pixel, 540, 960);
            var toPoint = Vector3.Normalize(world - ray.Position);
            Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f, "ray misses " + world);
        }
        // Twice the camera's position as seen from the origin it looks at, so the point lies
        // exactly behind it.
        Assert.Null(cam.WorldToScreenPoint(new Vector3(6, 8, 10), 540, 960)); // behind the camera
    }
}
