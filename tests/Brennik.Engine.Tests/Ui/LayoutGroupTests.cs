/*
 * Checks how layout groups, size fitters and ratio fitters turn preferred, minimum and flexible
 * sizes into computed rectangles. Every test builds a small object tree in its own UiFixture,
 * steps frames so that layout runs, then reads Rect.Computed; the rebuild test instead forces
 * layout between frames. Computed rectangles are in canvas units with y pointing up, so a distance
 * from the top is subtracted from the canvas height, which is 1920 in the default fixture.
 * Expected numbers are written as sums of paddings, sizes and gaps so that each term can be traced
 * to the setup.
 */
using System.Numerics;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Raylib_cs;

namespace Brennik.Engine.Tests.Ui;

public class LayoutGroupTests
{
    /// <summary>
    /// The empty RectLayout is enough because the parent group writes position and size into it. A
    /// flexibility left at -1 gives the item no share of leftover space: item c in the row test
    /// stays at its preferred 100.
    /// </summary>
    static SceneObject Item(string name, float prefW, float prefH, float flexW = -1, float flexH = -1) => new(name)
    {
        Rect = new RectLayout(),
        Components = { new ImageView(), new LayoutElement { PreferredWidth = prefW, PreferredHeight = prefH, FlexibleWidth = flexW, FlexibleHeight = flexH } },
    };

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void A_column_with_padding_spacing_and_a_fitter_stacks_from_the_top_at_any_window_size(int w, int h)
    {
        // Both windows are 9:16, so the canvas is 1080 x 1920 each time and only the scale
        // differs.
        var f = new UiFixture(w, h);
        // The band starts with height 0, so the height asserted below can only come from the
        // fitter adding up padding, children and spacing.
        var column = f.Add(new SceneObject("column")
        {
            Rect = RectLayout.TopBand(height: 0),
            Components =
            {
                new VerticalLayoutGroup { Padding = new Padding(20, 20, 30, 10), Spacing = 15, ChildForceExpandHeight = false },
                new ContentSizeFitter { VerticalFit = FitMode.PreferredSize },
            },
            Children = { Item("a", 100, 100), Item("b", 100, 200), Item("c", 100, 50) },
        });
        f.Step();
        var cw = f.Canvas.Size.X;
        var ch = f.Canvas.Size.Y;
        // The terms are top padding, the three items with two gaps between them, and bottom
        // padding: 420 units.
        Assert.Equal(30 + 100 + 15 + 200 + 15 + 50 + 10, column.Rect!.Computed.Height, 2);
        // With y up, Y + Height is the top edge. It must stay on the canvas top, so the fitter has
        // to grow the column downwards, to Y = 1500 on a 1920 canvas.
        Assert.Equal(ch, column.Rect.Computed.Y + column.Rect.Computed.Height, 2);
        var a = column.FindChild("a")!.Rect!.Computed;
        var b = column.FindChild("b")!.Rect!.Computed;
        var c = column.FindChild("c")!.Rect!.Computed;
        // Item a prefers a width of 100 but is stretched to the column less 20 on either side,
        // 1040 of 1080. Its Y is 1920 - 30 - 100 = 1790.
        Assert.Equal(new Rectangle(20, ch - 30 - 100, cw - 40, 100), a);
        // b ends up at 1920 - 345 = 1575. c then sits 65 lower at 1510, which leaves the bottom
        // padding of 10 above the column's lower edge at 1500.
        Assert.Equal(ch - 30 - 100 - 15 - 200, b.Y, 2);
        Assert.Equal(50, c.Height, 2);
        Assert.Equal(b.Y - 15 - 50, c.Y, 2);
    }

    [Fact]
    public void A_child_wider_at_least_than_its_column_takes_its_minimum_and_the_rest_still_lays_out()
    {
        var f = new UiFixture();
        // The minimum of 900 beats both the preferred 100 and the 500 the column has to give, so
        // the child sticks out of its parent instead of being squeezed.
        var wide = new SceneObject("wide") { Rect = new RectLayout(), Components = { new ImageView(), new LayoutElement { MinWidth = 900, PreferredWidth = 100, PreferredHeight = 50 } } };
        var column = f.Add(new SceneObject("column")
        {
            Rect = RectLayout.TopLeft(0, 0, 500, 400),
            Components = { new VerticalLayoutGroup { ChildForceExpandHeight = false, ChildControlWidth = true } },
            Children = { wide, Item("after", 100, 60) },
        });
        f.Step();
        Assert.Equal(900, wide.Rect!.Computed.Width, 2);
        // The sibling's height shows that the layout pass went on past the oversized child.
        Assert.Equal(60, column.FindChild("after")!.Rect!.Computed.Height, 2);
    }

    [Fact]
    public void A_row_shares_leftover_width_by_flexibility_and_aligns_when_nothing_flexes()
    {
        var f = new UiFixture();
        // Force expand is off on both axes, so only the flexible widths 1 and 3 can claim spare
        // room. With a total of 4, one share is 580 / 4 = 145.
        var row = f.Add(new SceneObject("row")
        {
            Rect = RectLayout.TopLeft(0, 0, 1000, 100),
            Components = { new HorizontalLayoutGroup { Spacing = 10, ChildForceExpandWidth = false, ChildForceExpandHeight = false } },
            Children = { Item("a", 100, 50, flexW: 1), Item("b", 200, 50, flexW: 3), Item("c", 100, 100) },
        });
        f.Step();
        // 1000 - (100 + 200 + 100 + 20) = 580 left: a gets 145 more, b 435 more.
        Assert.Equal(245, row.FindChild("a")!.Rect!.Computed.Width, 2);
        Assert.Equal(635, row.FindChild("b")!.Rect!.Computed.Width, 2);
        Assert.Equal(100, row.FindChild("c")!.Rect!.Computed.Width, 2);
        // c starts after 245 + 10 + 635 + 10 = 900, so the row is filled exactly to its right edge
        // at 1000.
        Assert.Equal(1000 - 100, row.FindChild("c")!.Rect!.Computed.X, 2);

        // Nothing flexible: the block is centred.
        var centred = f.Add(new SceneObject("centred")
        {
            Rect = RectLayout.TopLeft(0, 200, 1000, 100),
            Components = { new HorizontalLayoutGroup { ChildAlignment = TextAnchor.MiddleCenter, ChildForceExpandWidth = false, ChildForceExpandHeight = false } },
            Children = { Item("x", 100, 40), Item("y", 100, 40) },
        });
        f.Step();
        // The two items take 200 of 1000, which leaves 400 on either side.
        Assert.Equal(400, centred.FindChild("x")!.Rect!.Computed.X, 2);
        // The row's middle is 200 + 50 below the canvas top, and half of the item's height of 40
        // comes off to reach its lower edge: 1650.
        Assert.Equal(1920 - 200 - 50 - 20, centred.FindChild("x")!.Rect!.Computed.Y, 2);
    }

    [Theory]
    [InlineData(1080, 3)]  // (1080 + 20) / (340 + 20) = 3 columns
    [InlineData(720, 2)]
    public void A_grid_fills_rows_with_as_many_columns_as_fit(float width, int columns)
    {
        var f = new UiFixture();
        // Width is fixed and height starts at 0: the column count follows from the width, and the
        // fitter then derives the height from the number of rows.
        var grid = new SceneObject("grid")
        {
            Rect = RectLayout.TopLeft(0, 0, width, 0),
            Components = { new GridLayoutGroup { CellSize = new Vector2(340, 200), Spacing = new Vector2(20, 20) }, new ContentSizeFitter { VerticalFit = FitMode.PreferredSize } },
        };
        for (int i = 0; i < 7; i++) grid.Children.Add(new SceneObject("cell" + i) { Rect = new RectLayout(), Components = { new ImageView() } });
        f.Add(grid);
        f.Step(2);
        // Integer division rounded up, because a partly filled row still takes full height. Seven
        // cells give (7 + 2) / 3 = 3 rows, 640 high, or (7 + 1) / 2 = 4 rows, 860 high.
        int rows = (7 + columns - 1) / columns;
        Assert.Equal(rows * 200 + (rows - 1) * 20, grid.Rect!.Computed.Height, 2);
        var first = grid.FindChild("cell0")!.Rect!.Computed;
        // Cells count from 0, so the index equal to the column count is the first cell of the
        // second row. It must share cell0's X and lie one cell plus one gap, 220, lower.
        var wrapped = grid.FindChild("cell" + columns)!.Rect!.Computed;
        Assert.Equal(first.X, wrapped.X, 2);
        Assert.Equal(first.Y - 220, wrapped.Y, 2);
        Assert.Equal(first.X + 360, grid.FindChild("cell1")!.Rect!.Computed.X, 2);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(2)]  // a short row keeps to the columns of a full one
    public void A_spread_grid_puts_its_outer_columns_on_the_edges(int cells)
    {
        var f = new UiFixture();
        var grid = new SceneObject("grid")
        {
            Rect = RectLayout.TopLeft(0, 0, 1200, 0),
            Components = { new GridLayoutGroup { CellSize = new Vector2(340, 200), Spacing = new Vector2(20, 20), SpreadColumns = true }, new ContentSizeFitter { VerticalFit = FitMode.PreferredSize } },
        };
        for (int i = 0; i < cells; i++) grid.Children.Add(new SceneObject("cell" + i) { Rect = new RectLayout(), Components = { new ImageView() } });
        f.Add(grid);
        f.Step(2);
        // Three columns of 340 fit in 1200; the two gaps share the 180 left over.
        float left = grid.Rect!.Computed.X;
        Assert.Equal(left, grid.FindChild("cell0")!.Rect!.Computed.X, 2);
        // A cell of 340 plus a gap of 90 gives 430. With only two cells, the second stays here and
        // does not move to the right edge at 860.
        Assert.Equal(left + 430, grid.FindChild("cell1")!.Rect!.Computed.X, 2);
        if (cells > 2) Assert.Equal(left + 1200 - 340, grid.FindChild("cell2")!.Rect!.Computed.X, 2);
    }

    [Fact]
    public void Rebuilding_now_gives_sizes_before_the_frame_ends()
    {
        var f = new UiFixture();
        var column = f.Add(new SceneObject("column")
        {
            Rect = RectLayout.TopBand(height: 0),
            Components = { new VerticalLayoutGroup { ChildForceExpandHeight = false }, new ContentSizeFitter { VerticalFit = FitMode.PreferredSize } },
        });
        // The column is laid out empty first, so the child added next is unknown to any finished
        // layout.
        f.Step();
        Item("late", 10, 300).SetParent(column);
        // No frame is stepped after this, so both heights below depend on RebuildNow running the
        // group and the fitter at once.
        column.GetComponent<VerticalLayoutGroup>()!.RebuildNow();
        Assert.Equal(300, column.Rect!.Computed.Height, 2);
        Assert.Equal(300, column.FindChild("late")!.Rect!.Computed.Height, 2);
    }

    [Theory]
    [InlineData(RatioMode.FitInParent, 2f, 1080, 540)]
    [InlineData(RatioMode.EnvelopeParent, 2f, 3840, 1920)]
    [InlineData(RatioMode.WidthControlsHeight, 4f, 400, 100)]
    public void The_aspect_fitter_keeps_the_ratio(RatioMode mode, float ratio, float w, float h)
    {
        var f = new UiFixture();
        // WidthControlsHeight needs a width of its own, here 400; the starting height of 10 must
        // be replaced by 400 / 4 = 100. The other modes work from the 1080 x 1920 parent: fitting
        // gives 1080 / 2 = 540 high, enveloping gives 1920 * 2 = 3840 wide.
        var rect = mode == RatioMode.WidthControlsHeight ? RectLayout.Centered(400, 10) : RectLayout.Stretch;
        var o = f.Add(new SceneObject("pic") { Rect = rect, Components = { new ImageView(), new RatioFitter { Mode = mode, AspectRatio = ratio } } });
        f.Step();
        Assert.Equal(w, o.Rect!.Computed.Width, 1);
        Assert.Equal(h, o.Rect.Computed.Height, 1);
    }

    [Fact]
    public void A_group_scaled_to_nothing_and_back_lays_out_as_before()
    {
        var f = new UiFixture();
        // A dialog that pops in from scale 0, holding a fitted column.
        var column = new SceneObject("column")
        {
            Rect = RectLayout.Centered(600, 10),
            Components = { new VerticalLayoutGroup { Spacing = 10, ChildForceExpandHeight = false }, new ContentSizeFitter { VerticalFit = FitMode.PreferredSize } },
            Children = { Item("a", 100, 100), Item("b", 100, 50) },
        };
        var dialog = f.Add(new SceneObject("dialog") { Rect = RectLayout.Stretch, Children = { column } });
        f.Step();
        // Kept as a whole rectangle, so the last assertion compares position as well as size.
        var before = column.FindChild("b")!.Rect!.Computed;
        dialog.LocalScale = new Vector3(0, 0, 1);
        f.Step(2);
        // Dividing by a scale of 0 can yield NaN, and a NaN stored in the offsets would spread
        // through later arithmetic even after the scale returns.
        Assert.False(float.IsNaN(column.Rect!.OffsetMin.Y));
        dialog.LocalScale = new Vector3(0.5f, 0.5f, 1);
        f.Step();
        // Computed includes the ancestors' scale: the column is 100 + 10 + 50 = 160 units, halved
        // to 80, and b's 50 becomes 25.
        Assert.Equal(80, column.Rect.Computed.Height, 2);
        Assert.Equal(25, column.FindChild("b")!.Rect!.Computed.Height, 2);
        dialog.LocalScale = Vector3.One;
        f.Step();
        Assert.Equal(before, column.FindChild("b")!.Rect!.Computed);
    }
}
