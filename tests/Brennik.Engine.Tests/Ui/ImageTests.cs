/*
 * Tests pictures from file to draw call without opening a window. Textures and sprites are loaded
 * or generated in memory, placed through a UiFixture, laid out with Step and then rendered into
 * TextureRecorder, which notes the rectangles and fills it is given instead of drawing. The tests
 * compare those notes with rectangles worked out by hand for aspect fitting, nine-part slicing and
 * partial fills. After a scene change, a test steps or invalidates and renders again, with the
 * recorder emptied or replaced so that old draws do not count.
 */
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Support;
using Brennik.Engine.Ui;
using Raylib_cs;

namespace Brennik.Engine.Tests.Ui;

public class ImageTests
{
    [Fact]
    public void Pictures_load_from_files_without_a_window_and_bad_files_give_null_with_a_log_line()
    {
        using var dir = new TempFolder();
        var image = Raylib.GenImageColor(40, 20, new Color(200, 10, 10, 255));
        Assert.True(Raylib.ExportImage(image, dir.File("red.png")));
        // Raylib images live in native memory that the garbage collector does not free, so the
        // image is unloaded by hand once exported.
        Raylib.UnloadImage(image);
        File.WriteAllText(dir.File("broken.png"), "not a picture");

        var sprite = Sprite.Load(dir.File("red.png"));
        Assert.NotNull(sprite);
        Assert.Equal((40f, 20f), (sprite!.Width, sprite.Height));
        Assert.Equal(new Color(200, 10, 10, 255), sprite.Texture.GetPixel(5, 5));

        Log.ClearCapture();
        Assert.Null(Sprite.Load(dir.File("broken.png")));
        Assert.Null(Sprite.Load(dir.File("missing.png")));
        // An undecodable file and a missing one are both answered with null, and each must leave a
        // warning of its own.
        Assert.Equal(2, Log.Snapshot().Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Texture:")));
    }

    [Fact]
    public void Saturation_greys_a_copy_and_keeps_the_original()
    {
        // The second pixel is half transparent, so the test can see that greying changes colour
        // but leaves alpha at 128.
        var t = Texture.Generate(2, 1, (x, _) => x == 0 ? new Color(255, 0, 0, 255) : new Color(0, 0, 255, 128));
        var grey = t.WithSaturation(0);
        var r = grey.GetPixel(0, 0);
        Assert.True(r.R == r.G && r.G == r.B);
        Assert.Equal(128, grey.GetPixel(1, 0).A);
        Assert.Equal(new Color(255, 0, 0, 255), t.GetPixel(0, 0));
        // Asking again for the same saturation returns the same object, so callers share one grey
        // copy and a change to it would show for all of them.
        Assert.Same(grey, t.WithSaturation(0));
        // Full saturation changes nothing, so the texture itself comes back and not a copy.
        Assert.Same(t, t.WithSaturation(1));
    }

    [Theory]
    // box, pivot, where the square picture lands relative to the box (window pixels at scale 1)
    [InlineData(400, 100, 0.5f, 150, 0, 100, 100)]    // wide box, centred pivot: centred, full height
    [InlineData(100, 400, 0.5f, 0, 150, 100, 100)]    // tall box: centred, full width
    [InlineData(400, 100, 0f, 0, 0, 100, 100)]        // pivot at the left: the picture sits left, as the pivot says
    public void Preserve_aspect_fits_the_picture_inside_its_rectangle_towards_the_pivot(float w, float h, float pivot, float x, float y, float dw, float dh)
    {
        var f = new UiFixture(1080, 1920);
        var img = new ImageView { Sprite = new Sprite(Texture.Generate(50, 50, (_, _) => Color.White)), PreserveAspect = true };
        var rect = RectLayout.Centered(w, h);
        rect.Pivot = new System.Numerics.Vector2(pivot, 0.5f);
        var obj = f.Add(new SceneObject("pic") { Rect = rect, Components = { img } });
        f.Step();
        var box = obj.Rect!.ScreenRect;
        var drawn = img.DrawnRect();
        // The 50×50 picture grows by the smaller ratio: in a 400×100 box that is min(8, 2) = 2,
        // giving 100×100. The 300 pixels left over are shared out by the pivot, so 0.5 puts the
        // picture at 150 and 0 puts it at 0.
        Assert.Equal(new Rectangle(x, y, dw, dh), new Rectangle(drawn.X - box.X, drawn.Y - box.Y, drawn.Width, drawn.Height));
    }

    /// <summary>
    /// A renderer that keeps the arguments of texture draws in call order and ignores the rest, so
    /// tests can check geometry without a graphics device.
    /// </summary>
    sealed class TextureRecorder : Brennik.Engine.Rendering.IRenderer
    {
        public readonly List<(Rectangle Source, Rectangle Dest)> Draws = new();
        public int Width => 1080;
        public int Height => 1920;
        public bool IsNull => true;
        public void Clear(Color color) { }
        public void FillRect(Rectangle rect, Color color) { }
        public void DrawRectOutline(Rectangle rect, float thickness, Color color) { }
        public void DrawText(string text, System.Numerics.Vector2 position, float size, Color color) { }
        public void PushClip(Rectangle rect) { }
        public void PopClip() { }
        public void DrawTexture(Texture texture, Rectangle source, Rectangle dest, Color tint) => Draws.Add((source, dest));
        /// <summary>
        /// Radial fills are kept apart from Draws, so a test can tell which of the two draw calls a
        /// picture took.
        /// </summary>
        public readonly List<float> Radial = new();
        public void DrawTextureRadial(Texture texture, Rectangle source, Rectangle dest, float fill, Color tint) => Radial.Add(fill);
    }

    [Fact]
    public void A_sliced_picture_keeps_its_corners_and_stretches_the_middle()
    {
        var f = new UiFixture(1080, 1920);
        // The border takes 10 pixels from the left and right and 20 from the top and bottom, which
        // cuts the 60×60 texture into columns of 10, 40, 10 and rows of 20, 20, 20.
        var sprite = new Sprite(Texture.Generate(60, 60, (_, _) => Color.White)) { Border = new System.Numerics.Vector4(10, 20, 10, 20) };
        var obj = f.Add(new SceneObject("panel") { Rect = RectLayout.TopLeft(100, 100, 400, 200), Components = { new ImageView { Sprite = sprite, Sliced = true } } });
        f.Step();
        var rec = new TextureRecorder();
        f.Runtime.Render(rec);
        // Three columns by three rows, drawn row by row from the top left, so index 4 is the
        // middle and 8 the last corner. The middle gets what the borders leave: 400 - 20 = 380
        // wide and 200 - 40 = 160 high.
        Assert.Equal(9, rec.Draws.Count);
        Assert.Equal((new Rectangle(0, 0, 10, 20), new Rectangle(100, 100, 10, 20)), rec.Draws[0]);          // top left corner
        Assert.Equal((new Rectangle(10, 20, 40, 20), new Rectangle(110, 120, 380, 160)), rec.Draws[4]);     // the middle
        Assert.Equal((new Rectangle(50, 40, 10, 20), new Rectangle(490, 280, 10, 20)), rec.Draws[8]);       // bottom right corner

        // The borders need 20×40 but only 10×20 is there, so they shrink by half to 5×10; the
        // edges and the middle are left with no width or height and are not drawn.
        obj.Rect!.SizeDelta = new System.Numerics.Vector2(10, 20);   // smaller than its borders: they shrink
        f.Step();
        rec.Draws.Clear();
        f.Runtime.Render(rec);
        Assert.Equal(4, rec.Draws.Count);                            // the corners only, each halved
        Assert.All(rec.Draws, d => Assert.Equal((5f, 10f), (d.Dest.Width, d.Dest.Height)));
    }

    [Fact]
    public void A_texture_replaced_at_twice_the_size_draws_the_same_sliced_picture_from_twice_the_pixels()
    {
        var f = new UiFixture(1080, 1920);
        var texture = Texture.Generate(60, 60, (_, _) => Color.White);
        var sprite = new Sprite(texture) { Border = new System.Numerics.Vector4(10, 20, 10, 20) };
        // This sprite names its own source rectangle, unlike the one above, which covers the whole
        // texture and must follow its size.
        var region = new Sprite(texture, new Rectangle(0, 0, 30, 30));
        f.Add(new SceneObject("panel") { Rect = RectLayout.TopLeft(100, 100, 400, 200), Components = { new ImageView { Sprite = sprite, Sliced = true } } });
        f.Step();
        var before = new TextureRecorder();
        f.Runtime.Render(before);

        int version = texture.Version;
        // The texture object stays the same and only its pixels and size change, so sprites that
        // already refer to it see the new picture.
        texture.Replace(120, 120, new byte[120 * 120 * 4]);
        f.Runtime.Invalidate();
        var after = new TextureRecorder();
        f.Runtime.Render(after);

        Assert.True(texture.Version > version);                      // uploaded again on the next draw
        Assert.Equal((120f, 120f), (sprite.Width, sprite.Height));
        Assert.Equal(new Rectangle(0, 0, 30, 30), region.Source);    // a region of the texture stays where it was
        // Layout and border widths on screen must not depend on the pixel count, so the targets
        // have to match one for one, in order.
        Assert.Equal(before.Draws.Select(d => d.Dest), after.Draws.Select(d => d.Dest));
        // The border is still 10×20 on screen but now covers 20×40 texture pixels, as the texture
        // has twice as many in each direction.
        Assert.Equal((new Rectangle(0, 0, 20, 40), new Rectangle(100, 100, 10, 20)), after.Draws[0]);
        // The middle doubles as well: it starts at (20, 40) and is 80×40, where it was 40×20 from
        // (10, 20).
        Assert.Equal(new Rectangle(20, 40, 80, 40), after.Draws[4].Source);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 0.25f, 1f)]     // from the left: the left quarter
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 0.75f, 0f, 0.25f, 1f)]  // from the right
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 0.5f, 1f, 0.5f)]       // from the bottom: the lower half (window y down)
    public void A_filled_picture_shows_the_share_of_its_fill(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var f = new UiFixture(1080, 1920);
        var sprite = new Sprite(Texture.Generate(100, 100, (_, _) => Color.White));
        var img = new ImageView { Sprite = sprite, Filled = true, FillMethod = method, FillOrigin = origin, FillAmount = amount };
        f.Add(new SceneObject("bar") { Rect = RectLayout.TopLeft(0, 0, 400, 200), Components = { img } });
        f.Step();
        var rec = new TextureRecorder();
        f.Runtime.Render(rec);
        var (src, dest) = Assert.Single(rec.Draws);
        // The expected values are shares of the whole, scaled here by the 100×100 texture and
        // below by the 400×200 box. Cutting both alike crops the picture instead of squeezing it:
        // half from the bottom takes source (0, 50, 100, 50) and lands on (0, 100, 400, 100).
        Assert.Equal(new Rectangle(x * 100, y * 100, w * 100, h * 100), src);
        Assert.Equal(new Rectangle(x * 400, y * 200, w * 400, h * 200), dest);

        img.FillMethod = FillMethod.Radial360;
        f.Step();
        rec.Draws.Clear();
        f.Runtime.Render(rec);
        // A radial fill cannot be expressed as a smaller rectangle, so the amount goes to the
        // renderer unchanged, in a single DrawTextureRadial call.
        Assert.Equal(amount, Assert.Single(rec.Radial));
    }
}
