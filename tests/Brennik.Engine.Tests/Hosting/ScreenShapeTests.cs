using Brennik.Engine.Hosting;

namespace Brennik.Engine.Tests.Hosting;

public class ScreenShapeTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]       // a phone's shape fills the window
    [InlineData(768, 1024, 0, 0, 768, 1024)]     // exactly 3 : 4 still fills it
    [InlineData(1080, 2400, 0, 0, 1080, 2400)]   // 9 : 20 lies inside the range
    [InlineData(1000, 640, 260, 0, 480, 640)]    // landscape: a centred 3 : 4 column
    [InlineData(1920, 1080, 555, 0, 810, 1080)]
    [InlineData(1921, 1080, 555, 0, 810, 1080)]  // an odd margin leaves the extra pixel on the right
    [InlineData(400, 1200, 0, 133, 400, 933)]    // taller than 9 : 21: a centred band
    [InlineData(1, 1, 0, 0, 1, 1)]               // never empty
    public void The_screen_keeps_a_portrait_shape_in_any_window(int w, int h, int x, int y, int cw, int ch)
    {
        var c = ScreenShape.Portrait.ColumnFor(w, h);
        Assert.Equal((x, y, cw, ch), ((int)c.X, (int)c.Y, (int)c.Width, (int)c.Height));
    }

    [Fact]
    public void The_runtime_places_its_screen_in_the_window_and_redraws_only_when_that_changes()
    {
        var rt = new Runtime();
        rt.SetWindowSize(1000, 640);
        Assert.Equal((1000, 640, 480, 640, 260f), (rt.WindowWidth, rt.WindowHeight, rt.ScreenWidth, rt.ScreenHeight, rt.Column.X));
        rt.Render(new Rendering.NullRenderer(1, 1));
        rt.SetWindowSize(1000, 640);
        Assert.False(rt.NeedsRedraw);
        rt.ScreenShape = ScreenShape.AnyShape;
        Assert.True(rt.NeedsRedraw);
        Assert.Equal((1000, 0f), (rt.ScreenWidth, rt.Column.X));
    }
}
