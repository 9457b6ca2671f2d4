/*
 * Checks when the runtime may skip everything painted beneath a full-screen image, and when it
 * must not. Each test stacks stretched objects in a UiFixture, steps a frame so that rectangles
 * are current, then calls Render with a Recorder that notes what it is asked to draw. A skipped
 * background shows up as a missing texture, a clear in place of a rectangle and, in the first
 * test, a render pass that did not run.
 */
using Brennik.Engine.Rendering;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Raylib_cs;

namespace Brennik.Engine.Tests.Ui;

public class OpaqueCoverTests
{
    /// <summary>
    /// Keeps textures in call order and counts plain rectangles, while outlines, text and clips are
    /// dropped. Width and Height match the fixture's 540 x 960 window, so a full-screen cover is
    /// also full-screen here.
    /// </summary>
    sealed class Recorder : IRenderer
    {
        public readonly List<Texture> Textures = new();
        public int Rects;
        public readonly List<Color> Clears = new();
        public int Width => 540;
        public int Height => 960;
        public bool IsNull => true;
        public void Clear(Color color) => Clears.Add(color);
        public void FillRect(Rectangle rect, Color color) => Rects++;
        public void DrawRectOutline(Rectangle rect, float thickness, Color color) { }
        public void DrawText(string text, System.Numerics.Vector2 position, float size, Color color) { }
        public void PushClip(Rectangle rect) { }
        public void PopClip() { }
        public void DrawTexture(Texture texture, Rectangle source, Rectangle dest, Color tint) => Textures.Add(texture);
    }

    /// <summary>
    /// Stands for drawing outside the UI tree that a cover can make needless.
    /// </summary>
    sealed class PassBefore : IRenderPass
    {
        public int Runs;
        public int Order => 0;
        public void Render(IRenderer renderer) => Runs++;
    }

    [Theory]
    [InlineData("opaque over the whole screen", true)]
    [InlineData("nearly opaque", false)]
    [InlineData("faded by its group", false)]
    [InlineData("rounded corners", false)]
    [InlineData("a pixel short of the edge", false)]
    [InlineData("inside a smaller mask", false)]
    public void Only_a_plain_opaque_image_over_the_whole_screen_hides_what_is_drawn_before_it(string cover, bool hides)
    {
        var f = new UiFixture(540, 960);
        var pass = new PassBefore();
        f.Runtime.AddRenderPass(pass);
        var behind = new Texture(4, 4) { Name = "behind" };
        var front = new Texture(4, 4) { Name = "front" };
        f.Add(new SceneObject("behind") { Rect = RectLayout.Stretch, Components = { new ImageView { Sprite = new Sprite(behind) } } });
        var image = new ImageView { Color = new Color(0, 0, 0, cover == "nearly opaque" ? 254 : 255), CornerRadius = cover == "rounded corners" ? 20 : 0 };
        // Two canvas units at a scale of 0.5 are one pixel, the smallest visible gap.
        var overlay = new SceneObject("overlay") { Rect = cover == "a pixel short of the edge" ? RectLayout.Fill(left: 2) : RectLayout.Stretch, Components = { image } };
        // The image keeps its alpha of 255, so the group's fade has to be taken into account too.
        if (cover == "faded by its group") overlay.Components.Add(new WidgetGroup { Alpha = 0.99f });
        // The mask starts 100 units below the top, so the overlay stretched inside it leaves a
        // strip of the screen uncovered.
        if (cover == "inside a smaller mask")
            f.Add(new SceneObject("mask") { Rect = RectLayout.Fill(top: 100), Components = { new Mask() }, Children = { overlay } });
        else f.Add(overlay);
        // Added after the cover, so it must be drawn in every case.
        f.Add(new SceneObject("front") { Rect = RectLayout.Centered(100, 100), Components = { new ImageView { Sprite = new Sprite(front) } } });
        f.Step();
        // Drops whatever the stepping counted, leaving only the explicit Render below.
        pass.Runs = 0;

        var rec = new Recorder();
        f.Runtime.Render(rec);

        Assert.Equal(hides ? new[] { front } : new[] { behind, front }, rec.Textures);
        // The cover itself is always painted: as a clear of its colour when it hides the rest, else as a rectangle.
        Assert.Equal(hides ? 0 : 1, rec.Rects);
        // The clear has to carry the cover's own colour, because no rectangle is painted in its
        // place.
        Assert.Equal(hides ? new[] { new Color(0, 0, 0, 255) } : [], rec.Clears);
        Assert.Equal(hides ? 0 : 1, pass.Runs);
    }

    [Fact]
    public void The_graphics_come_back_once_the_cover_fades()
    {
        var f = new UiFixture(540, 960);
        var behind = new Texture(4, 4);
        f.Add(new SceneObject("behind") { Rect = RectLayout.Stretch, Components = { new ImageView { Sprite = new Sprite(behind) } } });
        var image = new ImageView { Color = new Color(0, 0, 0, 255) };
        f.Add(new SceneObject("overlay") { Rect = RectLayout.Stretch, Components = { image } });
        f.Step();
        var hidden = new Recorder();
        f.Runtime.Render(hidden);
        // Only the alpha changes, so the hiding has to be decided anew and not remembered from the
        // earlier frame.
        image.Color = new Color(0, 0, 0, 200);
        f.Step();
        var shown = new Recorder();
        f.Runtime.Render(shown);
        Assert.Empty(hidden.Textures);
        Assert.Equal(new[] { behind }, shown.Textures);
    }
}
