/*
 * Checks two progress displays on objects built by hand, with no runtime or host stepping them.
 * The reading progress is a static calculation over two layout rectangles, so its cases are plain
 * numbers. The page dots need a parent object with one image child per page, and the test reads
 * back which sprite ended up on which child.
 */
using Brennik.App.Tutorials;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using System.Numerics;

namespace Brennik.App.Tests.Tutorial;

/// <summary>The small progress displays: how far a page was read, and the page dots.</summary>
public sealed class ProgressDisplayTests
{
    /// <summary>
    /// The expected values follow scrolled / (contentHeight - viewHeight), held between 0 and 1:
    /// 500 / (1500 - 500) = 0.5, while 1200 / 1000 stops at 1. Content shorter than the view leaves
    /// nothing to scroll and counts as fully read.
    /// </summary>
    [Theory]
    [InlineData(300, 500, 0, 1f)]      // it all fits
    [InlineData(1500, 500, 0, 0f)]     // at the top
    [InlineData(1500, 500, 500, 0.5f)] // half way
    [InlineData(1500, 500, 1000, 1f)]  // at the end
    [InlineData(1500, 500, 1200, 1f)]  // pulled past the end
    [InlineData(1500, 500, -80, 0f)]   // pulled past the top
    public void A_page_counts_as_read_as_far_as_it_was_scrolled(float contentHeight, float viewHeight, float scrolled, float fill)
    {
        // Anchors and pivot lie on the top edge, so an anchored y of 0 shows the start of the
        // page.
        var content = new RectLayout { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1) };
        content.Computed = new Raylib_cs.Rectangle(0, 0, 400, contentHeight);
        content.AnchoredPosition = new Vector2(0, scrolled);
        var view = new RectLayout { Computed = new Raylib_cs.Rectangle(0, 0, 400, viewHeight) };
        Assert.Equal(fill, ContentProgressBar.Fill(content, view), 3);
    }

    [Fact]
    public void The_dot_of_the_page_in_view_is_marked_counting_pages_from_one()
    {
        var white = new Sprite(new Texture(1, 1)) { Name = "white" };
        var blue = new Sprite(new Texture(1, 1)) { Name = "blue" };
        var dots = new SceneObject("dots");
        for (int i = 0; i < 4; i++) dots.Children.Add(new SceneObject("dot" + i) { Components = { new ImageView() } });
        var points = dots.AddComponent(new ProgressPoints { whiteSpot = white, blueSpot = blue, setPointsManual = true });
        // Page 3 counted from one is the child at index 2, hence the third name below.
        points.SetProgressPoints(3);
        Assert.Equal(new[] { "white", "white", "blue", "white" }, dots.Children.Select(c => c.GetComponent<ImageView>()!.Sprite!.Name).ToArray());
    }
}
