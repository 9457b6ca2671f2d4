/*
 * Checks scrolling by position, drag, wheel and scrollbar, along with its limits at both ends.
 * Most tests call List, which builds a column of 200-unit tiles in a 1000-unit viewport, then
 * drive it through the fixture's pointer or the ScrollView's properties and read the content's
 * AnchoredPosition. Since that content hangs from the viewport's top edge, its Y is the distance
 * scrolled: 0 at the top, growing downwards through the list. Drags are in pixels, and one pixel
 * is two canvas units.
 */
using System.Numerics;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.Engine.Tests.Ui;

public class ScrollViewTests
{
    /// <summary>A 1080 x 1000 viewport over a column of <paramref name="tiles"/> 200-unit tiles (a game list).</summary>
    static (UiFixture f, ScrollView sv, SceneObject content) List(int tiles, MovementType movement = MovementType.Elastic)
    {
        var f = new UiFixture();
        // Anchors and pivot all lie on the top edge, so the fitter lengthens the content downwards
        // and AnchoredPosition.Y stays a plain scroll distance.
        var content = new SceneObject("Buttons")
        {
            Rect = new RectLayout { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1) },
            Components = { new VerticalLayoutGroup { ChildForceExpandHeight = false }, new ContentSizeFitter { VerticalFit = FitMode.PreferredSize } },
        };
        for (int i = 0; i < tiles; i++)
            content.Children.Add(new SceneObject("tile" + i)
            {
                Rect = new RectLayout(),
                Components = { new ImageView(), new Button { Id = "tile" + i }, new LayoutElement { PreferredHeight = 200 } },
            });
        var sv = new ScrollView { Content = content, MovementType = movement };
        f.Add(new SceneObject("Scroll View")
        {
            Rect = RectLayout.TopLeft(0, 0, 1080, 1000),
            Components = { new ImageView(), new Mask(), sv },
            Children = { content },
        });
        f.Step(2);
        return (f, sv, content);
    }

    [Fact]
    public void Normalised_position_runs_from_one_at_the_top_to_zero_at_the_bottom()
    {
        var (f, sv, content) = List(20);   // 4000 units of content in 1000
        Assert.Equal(1, sv.VerticalNormalizedPosition, 3);
        sv.VerticalNormalizedPosition = 0;
        f.Step();
        Assert.Equal(0, sv.VerticalNormalizedPosition, 3);
        // The range is content less viewport, 4000 - 1000 = 3000, and the halfway position below
        // is 1500.
        Assert.Equal(3000, content.Rect!.AnchoredPosition.Y, 1);
        sv.VerticalNormalizedPosition = 0.5f;
        f.Step();
        Assert.Equal(1500, content.Rect.AnchoredPosition.Y, 1);
        // The tile at the middle of the viewport is the eleventh.
        var hit = UiRaycaster.Raycast(UiRuntime.For(f.Runtime), f.Px(540, 1920 - 550), out _);
        Assert.Equal("tile10", hit!.Name);
    }

    [Fact]
    public void Content_that_fits_stays_at_the_top_and_ignores_drags_and_positions()
    {
        var (f, sv, content) = List(3);    // 600 in 1000
        Assert.Equal(1, sv.VerticalNormalizedPosition);
        // There is no range to scroll, so the write must have no effect and the position must
        // still read 1.
        sv.VerticalNormalizedPosition = 0;
        f.Step();
        Assert.Equal(0, content.Rect!.AnchoredPosition.Y, 2);
        f.Drag(f.Px(540, 1920 - 300), new Vector2(0, -300));
        // Gives the elastic pull time to bring the content back after a drag of 600 units.
        f.Step(60);
        Assert.Equal(0, content.Rect.AnchoredPosition.Y, 1);
        Assert.Equal(1, sv.VerticalNormalizedPosition);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Short_content_sits_at_the_top_whatever_its_pivot(float pivotY)
    {
        var f = new UiFixture();
        // The content is 300 units high and has no layout group, so the pivot alone varies between
        // cases.
        var content = new SceneObject("content")
        {
            Rect = new RectLayout { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, pivotY), OffsetMin = new Vector2(0, -300) },
        };
        var sv = new ScrollView { Content = content };
        var view = f.Add(new SceneObject("view") { Rect = RectLayout.TopLeft(0, 0, 1080, 1000), Components = { new ImageView(), new Mask(), sv }, Children = { content } });
        f.Step(30);
        f.Drag(f.Px(540, 1920 - 300), new Vector2(0, 200));
        f.Step(60);

        // Compares top edges, because AnchoredPosition.Y would mean something different for each
        // pivot.
        var viewTop = view.Rect!.Computed.Y + view.Rect.Computed.Height;
        Assert.Equal(viewTop, content.Rect.Computed.Y + content.Rect.Computed.Height, 1);
        Assert.Equal(1, sv.VerticalNormalizedPosition);
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_finger_and_inertia_carries_on_then_stops()
    {
        var (f, sv, content) = List(40);
        // Null means that the event was never raised, which keeps "not yet" apart from a reported
        // start or end.
        bool? started = null, ended = null;
        sv.DragChanged += s => { if (s) started = true; else ended = true; };
        // Upwards by 200 px = 400 canvas units, quickly: the list scrolls down.
        var from = f.Px(540, 1920 - 800);
        // The finger stays down, so the content can be measured before inertia sets in. Forty
        // tiles leave a range of 7000 units, so 400 is far from either end.
        f.Drag(from, new Vector2(0, -200), steps: 4, release: false);
        Assert.True(started);
        Assert.Equal(400, content.Rect!.AnchoredPosition.Y, 1);
        // Released where the drag stopped, so any further movement comes from inertia and not from
        // the pointer.
        f.Pointer(from + new Vector2(0, -200), false);
        Assert.True(ended);
        float atRelease = content.Rect!.AnchoredPosition.Y;
        Assert.True(sv.Velocity.Y > 100);
        f.Step(5);
        float coasting = content.Rect.AnchoredPosition.Y;
        Assert.True(coasting > atRelease);
        f.Host.StepSeconds(6);
        Assert.Equal(Vector2.Zero, sv.Velocity);
        float rest = content.Rect.AnchoredPosition.Y;
        f.Step(10);
        // Compared without tolerance: once the velocity is zero, the content must not creep.
        Assert.Equal(rest, content.Rect.AnchoredPosition.Y);
    }

    [Fact]
    public void A_list_hidden_in_the_middle_of_a_drag_springs_back_when_shown_again()
    {
        var (f, sv, content) = List(20);
        // Collects true for a start and false for an end, in order.
        var ends = new List<bool>();
        sv.DragChanged += ends.Add;
        f.Drag(f.Px(540, 1920 - 300), new Vector2(0, 150), steps: 3, release: false);
        Assert.True(content.Rect!.AnchoredPosition.Y < 0);

        // The screen changes while the finger is still down; the release reaches no one.
        sv.Object.SetActive(false);
        // The list is inactive when the finger lifts, so it cannot learn of the release from the
        // pointer.
        f.Pointer(f.Px(540, 1920 - 300) + new Vector2(0, 150), false);
        sv.Object.SetActive(true);
        f.Host.StepSeconds(2);

        Assert.False(sv.IsDragging);
        // One start and one end: hiding the list has to finish the drag, or the content would stay
        // held past its edge.
        Assert.Equal(new[] { true, false }, ends);
        Assert.Equal(0, content.Rect.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void Past_the_top_an_elastic_list_springs_back_and_a_clamped_one_stops()
    {
        var (f, sv, content) = List(20);
        f.Drag(f.Px(540, 1920 - 300), new Vector2(0, 150), steps: 3, release: false);
        float stretched = content.Rect!.AnchoredPosition.Y;
        // The finger moved 150 px, which is 300 units; the content follows in the same direction
        // but by less.
        Assert.True(stretched < 0 && stretched > -300, "rubber band: " + stretched);
        f.Pointer(f.Px(540, 1920 - 300) + new Vector2(0, 150), false);
        f.Host.StepSeconds(2);
        Assert.Equal(0, content.Rect.AnchoredPosition.Y, 0);

        var (g, _, clampedContent) = List(20, MovementType.Clamped);
        g.Drag(g.Px(540, 1920 - 300), new Vector2(0, 150), steps: 3, release: false);
        // Measured with the finger still down, so the clamped list has to refuse the overshoot
        // during the drag and not correct it afterwards.
        Assert.Equal(0, clampedContent.Rect!.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void The_wheel_scrolls_and_a_tap_on_a_tile_still_clicks()
    {
        var (f, sv, content) = List(20);
        // The wheel acts on what is under the pointer, so the pointer is placed over the list
        // first.
        f.Runtime.Input.FeedPointer(f.Px(540, 1920 - 500), false);
        f.Runtime.Input.FeedWheel(-2);
        f.Step();
        // Two notches of a negative wheel move 240 units down the list, 120 for each.
        Assert.Equal(240, content.Rect!.AnchoredPosition.Y, 1);

        string? clicked = null;
        foreach (var b in content.GetComponentsInChildren<Button>()) { var id = b.Id; b.Clicked += () => clicked = id; }
        f.Step();
        // 240 scrolled plus 100 is 340, inside tile1's span of 200 to 400.
        f.Click(f.Px(540, 1920 - 100));
        Assert.Equal("tile1", clicked);   // 240 scrolled: the top 100 units show tile1
    }

    [Fact]
    public void A_scrollbar_follows_and_drives_the_list()
    {
        var (f, sv, content) = List(20);
        var handle = new SceneObject("Handle") { Rect = new RectLayout(), Components = { new ImageView() } };
        var bar = new Scrollbar { Handle = handle };
        f.Add(new SceneObject("Scrollbar") { Rect = RectLayout.TopLeft(1040, 0, 40, 1000), Components = { new ImageView(), bar }, Children = { handle } });
        sv.VerticalScrollbar = bar;
        f.Step(2);
        // The handle's share is viewport over content, 1000 / 4000.
        Assert.Equal(0.25f, bar.Size, 3);
        Assert.Equal(1, bar.Value, 3);
        sv.VerticalNormalizedPosition = 0.25f;
        f.Step();
        Assert.Equal(0.25f, bar.Value, 3);
        // The reverse direction: setting the bar has to move the list, and 1 means the top, as it
        // does for the normalised position.
        bar.Value = 1;
        f.Step();
        Assert.Equal(0, content.Rect!.AnchoredPosition.Y, 1);
    }

    [Theory]
    [InlineData(0, -100, false, true)]   // up the screen: the list scrolls, the row stays
    [InlineData(-100, 10, true, false)]  // to the left: the row scrolls, the list stays
    public void A_row_inside_a_list_takes_drags_along_itself_and_passes_the_others_to_the_list(float dx, float dy, bool rowMoves, bool listMoves)
    {
        var (f, sv, content) = List(20);
        // Anchored to the left edge at full height, so the fitter widens it to the right. Twelve
        // tiles of 300 make 3600 units in a viewport of 1080, which leaves room to scroll.
        var tiles = new SceneObject("Tiles")
        {
            Rect = new RectLayout { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 0.5f) },
            Components = { new HorizontalLayoutGroup { ChildForceExpandWidth = false }, new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize } },
        };
        for (int i = 0; i < 12; i++)
            tiles.Children.Add(new SceneObject("g" + i) { Rect = new RectLayout(), Components = { new ImageView(), new LayoutElement { PreferredWidth = 300 } } });
        var row = new ScrollView { Content = tiles, Horizontal = true, Vertical = false };
        var rowObj = new SceneObject("MyGames") { Rect = new RectLayout(), Components = { new ImageView(), new Mask(), row, new LayoutElement { PreferredHeight = 200 } }, Children = { tiles } };
        rowObj.SetParent(content);
        // At the end of the list the row would lie 4000 units down, outside the viewport; as first
        // sibling it can be reached by the pointer.
        rowObj.SetAsFirstSibling();
        f.Step(3);
        // Kept pressed so that the positions are read in mid-drag. The sideways case also moves 10
        // px down, which would shift the list if both views took the drag.
        f.Drag(UiFixture.Center(rowObj), new Vector2(dx, dy), steps: 4, release: false);
        Assert.Equal(rowMoves, tiles.Rect!.AnchoredPosition.X != 0);
        Assert.Equal(listMoves, content.Rect!.AnchoredPosition.Y != 0);
        f.Pointer(UiFixture.Center(rowObj), false);
    }
}
