/*
 * Runs a canvas without a window so that tests can feed input and read the result frame by frame.
 * The constructor ties runtime, host and root together but steps no frame, so callers add objects
 * and call Step before they read screen rectangles or click. Click and Drag are built on Pointer,
 * which feeds one pointer state and advances one frame.
 */
using System.Numerics;
using Brennik.Engine.Hosting;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Raylib_cs;

namespace Brennik.Engine.Tests.Ui;

/// <summary>A headless runtime with one canvas; helpers press and drag through the real dispatcher.</summary>
public sealed class UiFixture
{
    public UiFixture(int width = 540, int height = 960)
    {
        Runtime = new Runtime(new RuntimeOptions());
        Host = new HeadlessHost(Runtime, width, height);
        // The name is the first part of script paths such as /ui/menu.
        Root = new SceneObject("ui") { Rect = RectLayout.Stretch, Components = { new Canvas() } };
        Runtime.Add(Root);
        Canvas = Root.GetComponent<Canvas>()!;
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public SceneObject Root { get; }
    public Canvas Canvas { get; }

    public SceneObject Add(SceneObject child, SceneObject? parent = null)
    {
        child.SetParent(parent ?? Root);
        return child;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Window pixels of a canvas point (y up).</summary>
    public Vector2 Px(float x, float y) => Canvas.CanvasToScreen(new Vector2(x, y));

    /// <summary>
    /// Needs an object with a Rect and a layout from an earlier frame. The result is in window
    /// pixels, as Pointer expects.
    /// </summary>
    public static Vector2 Center(SceneObject o)
    {
        var r = o.Rect!.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public void Pointer(Vector2 px, bool down)
    {
        Runtime.Input.FeedPointer(px, down);
        Step();
    }

    /// <summary>
    /// Takes three frames: the pointer arrives unpressed, goes down, then comes up at the same
    /// point.
    /// </summary>
    public void Click(Vector2 px)
    {
        Pointer(px, false);
        Pointer(px, true);
        Pointer(px, false);
    }

    public void Click(SceneObject o) => Click(Center(o));

    /// <summary>Presses at <paramref name="from"/>, moves by <paramref name="byPx"/> window pixels in <paramref name="steps"/> frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 byPx, int steps = 5, bool release = true)
    {
        Pointer(from, false);
        Pointer(from, true);
        // The float cast avoids integer division, which would give 0 until the last step. With 5
        // steps over 100 pixels the pointer is at 20, 40, 60, 80 and 100.
        for (int i = 1; i <= steps; i++) Pointer(from + byPx * (i / (float)steps), true);
        // Without release the pointer stays down at the end point, and the caller has to let go.
        if (release) Pointer(from + byPx, false);
    }

    public static SceneObject Box(string name, RectLayout rect, Color? color = null) =>
        new(name) { Rect = rect, Components = { new ImageView { Color = color ?? Color.Gray } } };
}
