/*
 * Builds the "media" object tree under the given root and then adjusts it for the variant named in
 * the environment. Build must add the tree first, because everything after that finds its objects
 * by path, and DemoControls looks up "/media/Video" again on each update. The clips come from the
 * static helpers and are played by Animation components; events in the runner's clip lead to
 * Chime.Ring on the same object. The parts are tied by plain strings and by layer number 8, so
 * renaming an object, an event or a layer here means changing its counterpart too.
 */
using System.Numerics;
using Brennik.Engine.Animation;
using Brennik.Engine.Audio;
using Brennik.Engine.Content;
using Brennik.Engine.Rendering;
using Brennik.Engine.Rendering.Scene3D;
using Brennik.Engine.Scene;
using Brennik.Engine.Video;
using Raylib_cs;

namespace Brennik.Desktop.MediaDemo;

/// <summary>
/// A small board scene for trying the media subsystems: a camera over a board with pieces, a card, an
/// animated piece that chimes at each corner of its path, and the sample video in a corner
/// (V toggles it to full screen, a click on a piece logs which one was hit).
/// </summary>
public static class MediaDemoScene
{
    /// <summary>
    /// The scene; the environment variable BRENNIK_MEDIA_DEMO picks a variant for measurements: "board" (nothing
    /// moves, no video), "pieces" (200 animated pieces, no video), "video" (the sample video full screen).
    /// </summary>
    public static void Build(SceneObject root)
    {
        // An unset variable or an unknown name matches no case in the switch below, so the full
        // scene stays as built. The match is case-sensitive.
        string variant = Environment.GetEnvironmentVariable("BRENNIK_MEDIA_DEMO") ?? "";
        string media = MediaFolder();
        var card = Path.Combine(media, "card-face.png");
        root.Children.Add(new SceneObject("media")
        {
            Children =
            {
                new SceneObject("Main Camera")
                {
                    // This point is also the eye passed to LookRotation on the next line; change
                    // both together, or the camera no longer aims at (0, 0, 0.9).
                    LocalPosition = new Vector3(0, 8.5f, 9.5f),
                    LocalRotation = Camera.LookRotation(new Vector3(0, 8.5f, 9.5f), new Vector3(0, 0, 0.9f)),
                    Components = { new Camera { FieldOfView = 50 } },
                },
                new SceneObject("Sun")
                {
                    LocalRotation = Camera.LookRotation(Vector3.Zero, new Vector3(-0.4f, -1f, -0.6f)),
                    Components = { new Light() },
                },
                new SceneObject("Board")
                {
                    LocalPosition = new Vector3(0, -0.1f, 0),
                    LocalScale = new Vector3(6, 0.2f, 6),
                    Components = { new MeshRenderer { Shape = PrimitiveShape.Box, Color = new Color(176, 128, 78, 255) } },
                },
                new SceneObject("Felt")
                {
                    LocalPosition = new Vector3(0, 0.01f, 0),
                    LocalScale = new Vector3(5, 1, 5),
                    Components = { new MeshRenderer { Shape = PrimitiveShape.Plane, Color = new Color(40, 110, 70, 255) } },
                },
                new SceneObject("Card")
                {
                    Layer = 8,
                    LocalPosition = new Vector3(-1.4f, 0.95f, -1.2f),
                    LocalRotation = Quaternion.CreateFromYawPitchRoll(0.35f, 0, 0),
                    LocalScale = new Vector3(1.3f, 1.8f, 1),
                    Components = { new MeshRenderer { Shape = PrimitiveShape.Quad, Texture = card, Lit = false } },
                },
                Piece("Red", PrimitiveShape.Sphere, new Vector3(1.5f, 0.35f, 1.2f), new Vector3(0.7f), new Color(210, 50, 50, 255)),
                Piece("Blue", PrimitiveShape.Cylinder, new Vector3(1.6f, 0.4f, -1.4f), new Vector3(0.6f, 0.8f, 0.6f), new Color(50, 90, 210, 255)),
                Piece("Spinner", PrimitiveShape.Box, new Vector3(0, 0.4f, 0), new Vector3(0.8f), new Color(240, 200, 60, 255)),
                new SceneObject("Runner")
                {
                    Layer = 8,
                    LocalPosition = new Vector3(-1.8f, 0.3f, 1.8f),
                    LocalScale = new Vector3(0.5f, 0.6f, 0.5f),
                    Components =
                    {
                        new MeshRenderer { Shape = PrimitiveShape.Cylinder, Color = new Color(230, 230, 235, 255) },
                        new Animation { Clip = RunnerClip() },
                        new AudioSource(),
                        new Chime { ClipPath = Path.Combine(media, "chime.ogg") },
                    },
                },
                new SceneObject("Video")
                {
                    Components = { new VideoPlayer { Path = Path.Combine(media, "sample-video.avi"), FullScreen = false, Looping = true, PlayOnEnable = true } },
                },
                new SceneObject("Controls") { Components = { new DemoControls() } },
            },
        });
        // The spinner turns on its own clip, so two clips run on separate players at once.
        var spinner = root.Find("media/Spinner")!;
        // Added before the switch, so that the variants which stop the animations in the tree
        // catch this one as well as the runner's.
        spinner.AddComponent(new Animation { Clip = SpinClip() });

        var video = root.Find("media/Video")!.GetComponent<VideoPlayer>()!;
        switch (variant)
        {
            case "board":
            case "pieces":
                root.Find("media/Video")!.SetActive(false);
                // Must run before AddPieces: it stops the runner and the spinner, while the 200
                // pieces added afterwards keep playing.
                foreach (var a in root.GetComponentsInChildren<Animation>(includeInactive: true)) a.Stop();
                if (variant == "pieces") AddPieces(root.Find("media")!);
                break;
            case "video":
                // Only the video moves, so its own frames are all that is drawn.
                foreach (var a in root.GetComponentsInChildren<Animation>(includeInactive: true)) a.Stop();
                video.FullScreen = true;
                break;
        }
    }

    /// <summary>200 small pieces hopping and turning on their squares, each on its own player.</summary>
    static void AddPieces(SceneObject parent)
    {
        // One clip object is shared by all 200 pieces, so a change to it shows on each of them.
        // Its position keys are relative to the parent square and stay near zero; the first and
        // last keys describe the same pose, so the loop closes without a jump.
        var clip = new AnimationClip { Name = "hop", Length = 2, WrapMode = AnimationWrapMode.Loop }
            .Curve("", "position", new Keyframe(0, 0, 0, 0), new Keyframe(1, 0, 0.4f, 0), new Keyframe(2, 0, 0, 0))
            .Curve("", "rotation", new Keyframe(0, 0, 0, 0), new Keyframe(2, 0, 360, 0))
            .Curve("", "color", new Keyframe(0, 0.9f, 0.3f, 0.2f, 1), new Keyframe(1, 0.2f, 0.4f, 0.9f, 1), new Keyframe(2, 0.9f, 0.3f, 0.2f, 1));
        for (int i = 0; i < 200; i++)
        {
            var piece = new SceneObject("hopper") { LocalScale = new Vector3(0.15f), Components = { new MeshRenderer { Shape = (PrimitiveShape)(i % 4) } } };
            // The square carries the place on the board because the clip overwrites the piece's
            // own position. Integer division and remainder give 20 columns and 10 rows: i = 45 is
            // column 5, row 2, so x = -2.25 + 5 * 0.237 = -1.065 and z = -2.25 + 2 * 0.5 = -1.25.
            // The last square, 199, lands at about (2.25, 2.25), still on the felt.
            var square = new SceneObject("square" + i) { LocalPosition = new Vector3(-2.25f + (i % 20) * 0.237f, 0.1f, -2.25f + (i / 20) * 0.5f), Children = { piece } };
            piece.AddComponent(new Animation { Clip = clip });
            parent.Children.Add(square);
        }
    }

    /// <summary>
    /// Layer 8 is what makes a piece clickable: it has to agree with the mask in
    /// DemoControls.Update.
    /// </summary>
    static SceneObject Piece(string name, PrimitiveShape shape, Vector3 at, Vector3 scale, Color color) => new(name)
    {
        Layer = 8,
        LocalPosition = at,
        LocalScale = scale,
        Components = { new MeshRenderer { Shape = shape, Color = color } },
    };

    /// <summary>Runs round the board's corners, changing colour and chiming at each corner.</summary>
    static AnimationClip RunnerClip()
    {
        // The path starts at (-d, y, d) = (-1.8, 0.3, 1.8), the runner's LocalPosition in Build;
        // keep them equal, or the runner jumps when its clip begins.
        const float y = 0.3f, d = 1.8f;
        var clip = new AnimationClip { Name = "run", Length = 4, WrapMode = AnimationWrapMode.Loop }
            .Curve("", "position",
                new Keyframe(0, -d, y, d), new Keyframe(1, d, y, d), new Keyframe(2, d, y, -d), new Keyframe(3, -d, y, -d), new Keyframe(4, -d, y, d))
            .Curve("", "color",
                new Keyframe(0, 0.9f, 0.9f, 0.92f, 1), new Keyframe(2, 0.95f, 0.45f, 0.1f, 1), new Keyframe(4, 0.9f, 0.9f, 0.92f, 1))
            .Curve("", "scale",
                new Keyframe(0, 0.5f, 0.6f, 0.5f), new Keyframe(0.5f, 0.5f, 0.9f, 0.5f), new Keyframe(1, 0.5f, 0.6f, 0.5f));
        // Corners are reached at 1, 2, 3 and 4 seconds. Time 0 gets no event because it is the
        // same corner as time 4, which would then ring twice a lap. "Ring" has to match the method
        // name in Chime, and the compiler does not check that.
        for (int corner = 1; corner <= 4; corner++) clip.Event(corner, "Ring");
        return clip;
    }

    /// <summary>
    /// The height keys begin and end at 0.4, the height Build gives the spinner, and peak at 1.1
    /// halfway through the turn.
    /// </summary>
    static AnimationClip SpinClip() => new AnimationClip { Name = "spin", Length = 3, WrapMode = AnimationWrapMode.Loop }
        .Curve("", "rotation", new Keyframe(0, 0, 0, 0), new Keyframe(1.5f, 0, 180, 0), new Keyframe(3, 0, 360, 0))
        .Curve("", "position", new Keyframe(0, 0, 0.4f, 0), new Keyframe(1.5f, 0, 1.1f, 0), new Keyframe(3, 0, 0.4f, 0));

    /// <summary>The samples/media folder of the source tree, found upward from the program.</summary>
    public static string MediaFolder()
    {
        // The program's own folder is tried first, with all its parents, and only then the working
        // directory.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            // Parent is null at the file system root, which ends the climb. From /a/b/c the
            // folders tried are /a/b/c/samples/media, /a/b/samples/media, /a/samples/media and
            // /samples/media; the nearest one wins.
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "samples", "media");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        // Nothing was found, so this relative path does not exist at this point; callers get a
        // path, never null, and cannot take it as proof of a folder.
        return Path.Combine("samples", "media");
    }

    /// <summary>Plays the chime when the runner's clip reaches a corner.</summary>
    public sealed class Chime : Component
    {
        AudioClip? clip;
        /// <summary>
        /// Has to be set before Awake, which reads it once; a later change does not load another
        /// clip.
        /// </summary>
        public string ClipPath = "";

        protected override void Awake() => clip = AudioClip.Load(ClipPath);

        [Bindable]
        public void Ring()
        {
            // Without a clip or an AudioSource the corner is silent, but the log line below is
            // still written, so the events can be followed without sound.
            if (clip != null) Object.GetComponent<AudioSource>()?.PlayOneShot(clip);
            Engine.Logging.Log.Info("MediaDemo: chime at " + Object.LocalPosition.X.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + ", " + Object.LocalPosition.Z.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>V toggles the video between its corner and full screen; a click logs the piece under the pointer.</summary>
    public sealed class DemoControls : Component, IDrawable
    {
        protected override void Update()
        {
            var rt = Object.Runtime!;
            // Looked up anew on each update; when no video is found, the layout and the V key are
            // skipped and clicks still work.
            var video = rt.Find("/media/Video")?.GetComponent<VideoPlayer>();
            if (video != null)
            {
                var size = new Vector2(rt.ScreenWidth, rt.ScreenHeight);
                // The width is 45% of the screen, the height three quarters of that, with a margin
                // of 12 at the right and bottom. At 1280 x 720 this gives 576 x 432 at (692, 276).
                // Recomputing it each update keeps the video in its corner when the window is
                // resized.
                video.ScreenRect = new Rectangle(size.X - size.X * 0.45f - 12, size.Y - size.X * 0.45f * 0.75f - 12, size.X * 0.45f, size.X * 0.45f * 0.75f);
                if (rt.Input.IsKeyPressed(KeyboardKey.V)) video.FullScreen = !video.FullScreen;
            }
            if (rt.Input.PointerPressed)
            {
                // The mask has only bit 8 set, so the test considers the card, the runner and the
                // objects made by Piece. A miss returns null and is logged as "nothing".
                var hit = Physics3D.ObjectUnderPoint(rt, rt.Input.PointerPosition, 100, 1 << 8, out _);
                Engine.Logging.Log.Info("MediaDemo: tapped " + (hit?.Name ?? "nothing"));
            }
        }

        public void Draw(IRenderer renderer)
        {
            renderer.DrawText("Brennik media", new Vector2(16, 16), 32, Color.RayWhite);
            renderer.DrawText("V: video full screen   click: hit test", new Vector2(16, 56), 18, new Color(200, 200, 210, 255));
        }
    }
}
