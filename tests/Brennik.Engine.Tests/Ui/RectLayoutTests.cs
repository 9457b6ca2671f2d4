/*
 * Checks the step from anchors, offsets and pivot to concrete rectangles, and from canvas units to
 * window pixels. Computed is in canvas units with y up, while ScreenRect is in pixels with y down,
 * so the same band has a different Y in each. Most tests use a UiFixture and step a frame before
 * reading; the offset test resolves a RectLayout by hand, and the start-up test drives a Runtime
 * through its scene loading.
 */
using System.Numerics;
using Brennik.Engine.Hosting;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Raylib_cs;

namespace Brennik.Engine.Tests.Ui;

public class RectLayoutTests
{
    [Theory]
    // window, scale (match 0.5 blends width and height ratios), canvas size
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(720, 960, 0.57735f, 1247.1f, 1662.8f)]
    public void Canvas_scales_the_reference_resolution_to_the_window(int w, int h, float scale, float cw, float ch)
    {
        var f = new UiFixture(w, h);
        f.Step();
        // The blend is a geometric mean: for 720 x 960, the square root of 720/1080 * 960/1920 is
        // 0.57735. The canvas is the window divided by that scale.
        Assert.Equal(scale, f.Canvas.ScaleFactor, 3);
        Assert.Equal(cw, f.Canvas.Size.X, 0);
        Assert.Equal(ch, f.Canvas.Size.Y, 0);
    }

    [Fact]
    public void Anchored_rectangles_follow_the_window_at_two_sizes()
    {
        var f = new UiFixture(540, 960);
        var top = f.Add(UiFixture.Box("top", RectLayout.TopBand(height: 180)));
        var bottom = f.Add(UiFixture.Box("bottom", RectLayout.BottomBand(height: 200)));
        var middle = f.Add(UiFixture.Box("middle", RectLayout.Fill(top: 180, bottom: 200, left: 40, right: 40)));
        var badge = f.Add(UiFixture.Box("badge", RectLayout.At(1, 1, 100, 50, x: -20, y: -10)), top);
        f.Step();

        // 540x960 is exactly half the reference: canvas 1080x1920.
        Assert.Equal(new Rectangle(0, 1740, 1080, 180), top.Rect!.Computed);
        Assert.Equal(new Rectangle(0, 0, 1080, 200), bottom.Rect!.Computed);
        Assert.Equal(new Rectangle(40, 200, 1000, 1540), middle.Rect!.Computed);
        // Anchored at the band's top right corner: 1080 - 20 - 100 = 960 and 1920 - 10 - 50 =
        // 1860.
        Assert.Equal(new Rectangle(960, 1860, 100, 50), badge.Rect!.Computed);
        // At half scale the top band starts at pixel row 0, and the bottom one at 960 - 100 = 860.
        Assert.Equal(new Rectangle(0, 0, 540, 90), top.Rect.ScreenRect);
        Assert.Equal(new Rectangle(0, 860, 540, 100), bottom.Rect.ScreenRect);

        // A taller window: same scale by width, more canvas height; bands stay at the edges, the middle grows.
        f.Host.Resize(1080, 2400);
        f.Step();
        // Read back instead of written as a number: ratios of 1 and 1.25 blend to about 1.118,
        // giving a canvas of roughly 966 x 2147.
        float s = f.Canvas.ScaleFactor;
        float ch = f.Canvas.Size.Y;
        Assert.Equal(180 * s, top.Rect.ScreenRect.Height, 2);
        Assert.Equal(0, top.Rect.ScreenRect.Y, 2);
        Assert.Equal(2400, bottom.Rect.ScreenRect.Y + bottom.Rect.ScreenRect.Height, 2);
        Assert.Equal(ch - 380, middle.Rect.Computed.Height, 2);
        Assert.Equal(f.Canvas.Size.X - 80, middle.Rect.Computed.Width, 2);
        Assert.Equal(f.Canvas.Size.X - 120, badge.Rect.Computed.X, 2);
    }

    [Fact]
    public void Size_delta_and_anchored_position_round_trip_through_the_offsets()
    {
        var r = new RectLayout { AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), Pivot = new Vector2(0, 1) };
        r.SizeDelta = new Vector2(200, 100);
        r.AnchoredPosition = new Vector2(10, -20);
        // A pivot of (0, 1) places the top left corner at (10, -20), so the lower edge is 100
        // further down at -120.
        Assert.Equal(new Vector2(10, -120), r.OffsetMin);
        Assert.Equal(new Vector2(210, -20), r.OffsetMax);
        Assert.Equal(new Vector2(200, 100), r.SizeDelta);
        Assert.Equal(new Vector2(10, -20), r.AnchoredPosition);
        var resolved = r.Resolve(new Rectangle(0, 0, 1000, 1000));
        // The centre anchors lie at (500, 500), to which the offsets are added: 510 and 500 - 120
        // = 380.
        Assert.Equal(new Rectangle(510, 380, 200, 100), resolved);
    }

    sealed class SizeAtStart : Component
    {
        /// <summary>
        /// Values of -1 would show that Start never ran.
        /// </summary>
        public Vector2 Seen = new(-1, -1);
        protected override void Start() => Seen = new Vector2(Object.Rect!.Computed.Width, Object.Rect.Computed.Height);
    }

    [Fact]
    public void Objects_of_a_loaded_scene_know_their_rectangles_when_they_start()
    {
        var rt = new Runtime(new RuntimeOptions());
        var host = new HeadlessHost(rt, 540, 960);
        var probe = new SizeAtStart();
        // The panel is built by the scene loader, so its first layout has to happen before its
        // Start.
        rt.Scenes.Register("menu", root => root.Children.Add(new SceneObject("ui")
        {
            Rect = RectLayout.Stretch,
            Components = { new Canvas() },
            Children = { new SceneObject("panel") { Rect = RectLayout.TopLeft(0, 0, 600, 300), Components = { probe } } },
        }));
        rt.Scenes.Load("menu");
        host.Step(2);
        Assert.Equal(new Vector2(600, 300), probe.Seen);
    }

    [Fact]
    public void Safe_area_insets_reach_the_canvas_in_its_units()
    {
        var f = new UiFixture(540, 960);
        UiRuntime.For(f.Runtime).SetInsets(new SafeAreaInsets(10, 40, 20, 30));
        f.Step();
        // The insets are left, top, right and bottom in pixels. Y is 30, the bottom inset, because
        // this rectangle also has y up; 540 - 30 and 960 - 70 give the size.
        Assert.Equal(new Rectangle(10, 30, 510, 890), ScreenInfo.SafeAreaOf(f.Runtime));
        var safe = f.Canvas.SafeAreaRect;
        // Each value is divided by the scale of 0.5.
        Assert.Equal(new Rectangle(20, 60, 1020, 1780), safe);
    }
}
