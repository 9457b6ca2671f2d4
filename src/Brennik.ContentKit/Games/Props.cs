using System.Numerics;
using System.Text;
using Brennik.App.Tutorials;
using Brennik.Engine.Animation;
using Brennik.Engine.Audio;
using Brennik.Engine.Content;
using Brennik.Engine.Rendering.Scene3D;
using Brennik.Engine.Scene;
using Color = Raylib_cs.Color;

namespace Brennik.ContentKit.Games;

/// <summary>The pieces sample scenes are made of: primitives, cameras, lights and animated step templates.</summary>
public static class Props
{
    public static SceneObject Mesh(string name, PrimitiveShape shape, Vector3 at, Vector3 scale, uint rgba, string texture = "", int layer = 0, Vector3? euler = null, bool lit = true) => new(name)
    {
        Layer = layer,
        LocalPosition = at,
        LocalScale = scale,
        LocalRotation = euler is { } e ? Euler(e) : Quaternion.Identity,
        Components = { new MeshRenderer { Shape = shape, Color = Rgba(rgba), Texture = texture, Lit = lit } },
    };

    public static Color Rgba(uint c) => new((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c);

    public static Quaternion Euler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * MathF.PI / 180, degrees.X * MathF.PI / 180, degrees.Z * MathF.PI / 180);

    /// <summary>A camera object of the content, saved inactive: the scene camera control switches it on when a step or tool asks.</summary>
    public static SceneObject Camera(string name, Vector3 at, Vector3 target, float fov, uint background)
    {
        var cam = new SceneObject(name)
        {
            LocalPosition = at,
            LocalRotation = Brennik.Engine.Rendering.Scene3D.Camera.LookRotation(at, target),
            Components = { new Brennik.Engine.Rendering.Scene3D.Camera { FieldOfView = fov, Background = Rgba(background) }, new CamControl() },
        };
        cam.SetActive(false);
        return cam;
    }

    public static SceneObject Sun(Vector3 direction) => new("Sun")
    {
        LocalRotation = Brennik.Engine.Rendering.Scene3D.Camera.LookRotation(Vector3.Zero, direction),
        Components = { new Light { Ambient = new Color(92, 88, 84, 255) } },
    };

    /// <summary>
    /// An animated step's template: <paramref name="pieces"/> below a root that plays <paramref name="clip"/>
    /// once and can play effect sounds from its events (<see cref="TutorialSoundPlayer"/>).
    /// </summary>
    public static SceneObject Step(string name, AnimationClip clip, params SceneObject[] pieces)
    {
        var root = new SceneObject(name) { Components = { new Animation { Clip = clip }, new AudioSource(), new TutorialSoundPlayer() } };
        foreach (var p in pieces) root.Children.Add(p);
        return root;
    }

    public static Keyframe Key(float t, Vector3 v) => new(t, v.X, v.Y, v.Z);

    /// <summary>Adds a clip as a bundle asset so trees refer to it by name.</summary>
    public static void AddClip(BundleWriter writer, AnimationClip clip) =>
        writer.AddAsset(clip.Name, MediaAssetTypes.Clip, Encoding.UTF8.GetBytes(clip.ToJson()), clip);

    /// <summary>Seconds of the longest recording of <paramref name="id"/> over all languages, at least <paramref name="least"/>.</summary>
    public static float NarrationLength(GameSource source, string id, float least = 4)
    {
        double longest = least;
        foreach (string locale in Brennik.ContentKit.Build.TreeBuilder.Locales)
            if (source.Narration(locale, id) is { } bytes && AudioClip.FromBytes(id, bytes) is { } clip) longest = Math.Max(longest, clip.Length);
        return (float)Math.Ceiling(longest + 0.5);
    }
}
