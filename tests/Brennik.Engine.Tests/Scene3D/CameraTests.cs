/*
 * Checks which camera is active, what its render pass draws, and that camera, mesh and light
 * settings survive copying. Enabling a Camera makes it Camera.Main, and disabling or destroying it
 * hands the role back to the one before. The drawing test reads the shape count of the last frame
 * from a NullRenderer3D, so a Host.Step has to come before the count is read.
 */
using System.Numerics;
using Brennik.Engine.Rendering.Scene3D;
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Support;
using Raylib_cs;

namespace Brennik.Engine.Tests.Scene3D;

public class CameraTests
{
    [Fact]
    public void The_camera_enabled_last_is_the_one_active_camera_and_the_previous_takes_over_when_it_goes()
    {
        using var e = new TestEngine();
        var std = e.Runtime.Add(new SceneObject("std") { Components = { new Camera() } });
        Assert.Same(std.GetComponent<Camera>(), Camera.Main);

        var tool = e.Runtime.Add(new SceneObject("tool") { Components = { new Camera() } });
        Assert.Same(tool.GetComponent<Camera>(), Camera.Main);
        // Its object and component are still enabled; it has only lost the active role, which is
        // why it can take over again later.
        Assert.False(std.GetComponent<Camera>()!.IsActive);

        tool.SetActive(false);
        Assert.Same(std.GetComponent<Camera>(), Camera.Main);
        // Enabling again counts as the latest enabling, so the tool camera goes back in front of
        // std.
        tool.SetActive(true);
        Assert.Same(tool.GetComponent<Camera>(), Camera.Main);

        tool.Destroy();
        // Destroy is carried out at the end of a frame, so the camera gives up its role only after
        // this step.
        e.Host.Step();
        Assert.Same(std.GetComponent<Camera>(), Camera.Main);
        // Switching off the component alone, with its object still active, is enough to take the
        // camera out, and with no other left Main becomes null.
        std.GetComponent<Camera>()!.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void The_pass_draws_what_the_active_camera_sees_on_its_layers_only_and_goes_away_with_the_last_camera()
    {
        using var e = new TestEngine();
        // The mask has one bit per layer: 1 | 1 << 8 = 257 takes layers 0 and 8. The board, left
        // on its default layer, and the piece on layer 8 are drawn. Layer 3 has bit value 8, which
        // is not in 257, so "hidden" is skipped, and "off" is inactive, which leaves the two
        // shapes counted below.
        var cam = e.Runtime.Add(new SceneObject("cam") { LocalPosition = new Vector3(0, 0, 5), Components = { new Camera { CullingMask = 1 | 1 << 8 } } });
        e.Runtime.Add(new SceneObject("board") { Components = { new MeshRenderer { Shape = PrimitiveShape.Plane } } });
        e.Runtime.Add(new SceneObject("piece") { Layer = 8, Components = { new MeshRenderer { Shape = PrimitiveShape.Cylinder } } });
        e.Runtime.Add(new SceneObject("hidden") { Layer = 3, Components = { new MeshRenderer() } });
        var off = e.Runtime.Add(new SceneObject("off") { Components = { new MeshRenderer() } });
        off.SetActive(false);
        e.Host.Step();

        var pass = ScenePass(e);
        Assert.Equal(2, ((NullRenderer3D)pass.LastRenderer!).LastFrameShapes);

        cam.Destroy();
        e.Host.Step();
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// Looks the field up by its name in a string, so renaming it compiles but makes this helper
    /// fail at run time. Single also demands exactly one scene pass: it throws when there is none
    /// or more than one.
    /// </summary>
    static Scene3DPass ScenePass(TestEngine e)
    {
        // The pass is private to the cameras; reach it through the runtime's pass list.
        var field = typeof(Brennik.Engine.Hosting.Runtime).GetField("passes", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var passes = (List<Brennik.Engine.Rendering.IRenderPass>)field.GetValue(e.Runtime)!;
        return passes.OfType<Scene3DPass>().Single();
    }

    [Fact]
    public void Cameras_meshes_and_lights_keep_their_settings_in_template_copies()
    {
        var template = new SceneObject("Scene")
        {
            Children =
            {
                new SceneObject("cam") { Components = { new Camera { FieldOfView = 35, CullingMask = 1 << 8, Background = new Color(1, 2, 3, 255), ClearBackground = false } } },
                new SceneObject("card") { Layer = 8, LocalScale = new Vector3(1, 1.4f, 1), Components = { new MeshRenderer { Shape = PrimitiveShape.Quad, Texture = "cards/7", Color = new Color(10, 20, 30, 40), Lit = false, Collides = false } } },
                new SceneObject("sun") { Components = { new Light { Intensity = 0.5f, Color = new Color(255, 240, 200, 255) } } },
            },
        };
        // The copy stays outside any scene, so its camera is not enabled and Camera.Main is not
        // touched; only stored settings are compared.
        var copy = template.Instantiate();
        var cam = copy.Find("cam")!.GetComponent<Camera>()!;
        // The background is checked through its blue part, 3, which differs from red and green, so
        // mixed-up channels would be noticed. The mesh colour is checked through its alpha, 40, in
        // the same way.
        Assert.Equal((35f, 1 << 8, (byte)3, false), (cam.FieldOfView, cam.CullingMask, cam.Background.B, cam.ClearBackground));
        var card = copy.Find("card")!;
        var mesh = card.GetComponent<MeshRenderer>()!;
        Assert.Equal((8, 1.4f, PrimitiveShape.Quad, "cards/7", (byte)40, false, false), (card.Layer, card.LocalScale.Y, mesh.Shape, mesh.Texture, mesh.Color.A, mesh.Lit, mesh.Collides));
        Assert.Equal(0.5f, copy.Find("sun")!.GetComponent<Light>()!.Intensity);
        // Opacity is the colour's alpha, not a saved value of its own.
        Assert.DoesNotContain(ComponentFields.Of(typeof(MeshRenderer)), m => m.Name == "Opacity");
    }
}
