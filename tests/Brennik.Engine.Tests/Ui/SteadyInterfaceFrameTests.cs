/*
 * Checks that a settled interface can run frame after frame without a heap allocation on the
 * test's thread. The test builds a scene with a list, scrollbar, spinner, text field and slider,
 * then exercises it so that first-use allocations happen early. After that it reads the thread's
 * allocation counter before and after 300 frames. The assertions follow the second reading, so
 * their own allocations don't count.
 */
using System.Numerics;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.Engine.Tests.Ui;

public class SteadyInterfaceFrameTests
{
    [Fact]
    public void Interface_frames_with_a_scrolling_list_hover_a_spinner_and_a_focused_field_allocate_nothing()
    {
        var f = new UiFixture();
        var content = new SceneObject("Content")
        {
            Rect = new RectLayout { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1) },
            Components = { new VerticalLayoutGroup { ChildForceExpandHeight = false, Spacing = 10 }, new ContentSizeFitter { VerticalFit = FitMode.PreferredSize } },
        };
        // Forty rows of 160 with 39 gaps of 10 make 6790 units, far more than the list's 1200, so
        // there is something to scroll.
        for (int i = 0; i < 40; i++)
            content.Children.Add(new SceneObject("tile" + i)
            {
                Rect = new RectLayout(),
                Components = { new ImageView { CornerRadius = 12 }, new Button { Id = "tile" + i }, new LayoutElement { PreferredHeight = 160 } },
                Children = { new SceneObject("Text") { Rect = RectLayout.Stretch, Components = { new Text { Value = "<b>Spiel</b> Nummer " + i, FontSize = 48 } } } },
            });
        var scrollbarHandle = new SceneObject("Handle") { Rect = new RectLayout(), Components = { new ImageView() } };
        var scrollbar = new Scrollbar { Handle = scrollbarHandle };
        f.Add(new SceneObject("Bar") { Rect = RectLayout.TopLeft(1040, 0, 40, 1200), Components = { new ImageView(), scrollbar }, Children = { scrollbarHandle } });
        f.Add(new SceneObject("List")
        {
            Rect = RectLayout.TopLeft(0, 0, 1000, 1200),
            Components = { new ImageView(), new Mask(), new ScrollView { Content = content, VerticalScrollbar = scrollbar } },
            Children = { content },
        });
        f.Add(new SceneObject("Busy") { Rect = RectLayout.TopLeft(0, 1250, 120, 120), Components = { new Spinner() } });
        var fieldText = new Text { Value = "", FontSize = 40 };
        var field = new InputField { TextComponent = fieldText };
        f.Add(new SceneObject("Field")
        {
            Rect = RectLayout.TopLeft(200, 1250, 800, 120),
            Components = { new ImageView(), field },
            Children = { new SceneObject("Text") { Rect = RectLayout.Stretch, Components = { fieldText } } },
        });
        f.Add(new SceneObject("Slider") { Rect = RectLayout.TopLeft(0, 1500, 1000, 80), Components = { new ImageView(), new Slider { Value = 0.4f } } });

        // Warm up: drag the list a little, type into the field, let everything settle and jit.
        f.Drag(f.Px(500, 1920 - 600), new Vector2(0, -200));
        f.Step(90);
        f.Click(UiFixture.Center(field.Object));
        foreach (char c in "Köln") f.Runtime.Input.FeedChar(c);
        f.Step();
        // Centres are read after the drag has settled, because scrolling moves the tiles. The
        // array is made here so that the measured loop only indexes it.
        var tiles = new[] { UiFixture.Center(content.Children[0]), UiFixture.Center(content.Children[1]), UiFixture.Center(content.Children[2]) };
        // Changes the target on each frame and so visits each point 20 times before measuring
        // starts.
        for (int i = 0; i < 60; i++) f.Pointer(tiles[i % 3], false);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The pointer stays ten frames at a point: i = 0 to 9 gives index 0, 10 to 19 gives 1, and
        // 30 starts again at 0. Nothing in this loop may allocate, test code included.
        for (int i = 0; i < 300; i++)
        {
            // Hover moves between tiles: enter, exit and tints change, and the spinner and caret animate.
            f.Runtime.Input.FeedPointer(tiles[i / 10 % 3], false);
            f.Runtime.Invalidate();
            f.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Focus is checked too, since a field that had lost it would have no caret to animate and
        // the zero would prove less.
        Assert.True(field.IsFocused);
        Assert.Equal("Köln", field.Value);
        Assert.Equal(0, allocated);
    }
}
