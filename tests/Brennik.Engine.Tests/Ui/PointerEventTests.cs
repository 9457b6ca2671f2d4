/*
 * Checks how pointer input becomes clicks, drags and hover events, and which object is hit. Tests
 * build objects in a UiFixture, step a frame so that rectangles exist, then feed pointer positions
 * in window pixels with y down; f.Px converts from canvas units with y up. Small receiver and
 * probe classes log the events so that order and number can be compared. Other tests ask
 * UiRaycaster directly for the topmost hit or for visibility. The default window shows one canvas
 * unit as half a pixel.
 */
using System.Numerics;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.Engine.Tests.Ui;

public class PointerEventTests
{
    /// <summary>
    /// Takes the Id of the button that was clicked, so several buttons can share one receiver and
    /// the list shows their order.
    /// </summary>
    sealed class Receiver : IButtonReceiver
    {
        public readonly List<string> Ids = new();
        public void OnClick(string id) => Ids.Add(id);
    }

    /// <summary>
    /// Logs the phases in order, so a test can tell that a drag began and that its end came last.
    /// </summary>
    sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public Vector2 Moved;
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        /// <summary>
        /// Adds up the deltas, which gives the total movement in canvas units however many moves
        /// the drag was split into.
        /// </summary>
        public void OnDrag(PointerEventData e) { Events.Add("drag"); Moved += e.Delta; }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>
    /// The label covers the whole button, so a press at the centre lands on the label and has to
    /// find its way up to the Button on the parent. The frame is stepped before returning because
    /// the pointer helpers need computed rectangles.
    /// </summary>
    static (UiFixture f, SceneObject button, Receiver rx) ButtonScene()
    {
        var f = new UiFixture();
        var rx = new Receiver();
        var button = f.Add(new SceneObject("btn")
        {
            Rect = RectLayout.Centered(400, 200),
            Components = { new ImageView(), new Button { Id = "play", Receiver = rx } },
            Children = { new SceneObject("label") { Rect = RectLayout.Stretch, Components = { new Text { Value = "Play" } } } },
        });
        f.Step();
        return (f, button, rx);
    }

    [Fact]
    public void A_click_reaches_the_receiver_with_the_id_and_the_bound_listener()
    {
        var (f, button, rx) = ButtonScene();
        int heard = 0;
        // Receiver and event are two separate routes, and a single click must use both exactly
        // once.
        button.GetComponent<Button>()!.Clicked += () => heard++;
        f.Click(button);
        Assert.Equal(new[] { "play" }, rx.Ids);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Releasing_elsewhere_or_pressing_a_disabled_button_does_not_click()
    {
        var (f, button, rx) = ButtonScene();
        var c = UiFixture.Center(button);
        f.Pointer(c, true);
        // The button spans pixels 170 to 370 by 430 to 530, so (5, 5) is well outside it.
        f.Pointer(new Vector2(5, 5), false);
        Assert.Empty(rx.Ids);

        // The button's own flag is tried first, then a group on the root, which must switch off
        // the button beneath it although that is interactable again.
        button.GetComponent<Button>()!.Interactable = false;
        f.Click(button);
        Assert.Empty(rx.Ids);

        button.GetComponent<Button>()!.Interactable = true;
        var group = f.Root.AddComponent(new WidgetGroup { Interactable = false });
        f.Click(button);
        Assert.Empty(rx.Ids);
        group.Interactable = true;
        f.Click(button);
        // Exactly one entry: the re-enabled button works, and none of the earlier refused clicks
        // is delivered late.
        Assert.Single(rx.Ids);
    }

    [Theory]
    [InlineData(6, true, false)]   // below the 10 px threshold: a click, no drag
    [InlineData(9, true, false)]
    [InlineData(10, false, true)]  // at the threshold: the drag handler takes over, the button does not click
    [InlineData(60, false, true)]
    public void Click_versus_drag_at_the_threshold(float movePx, bool clicks, bool drags)
    {
        var f = new UiFixture();
        var rx = new Receiver();
        // The drag handler sits on the list and the click handler on its child, so one press has
        // two candidates and the distance moved decides between them.
        var list = f.Add(new SceneObject("list") { Rect = RectLayout.Stretch, Components = { new ImageView(), new DragProbe() } });
        var button = f.Add(new SceneObject("btn") { Rect = RectLayout.Centered(400, 200), Components = { new ImageView(), new Button { Id = "tile", Receiver = rx } } }, list);
        f.Step();
        // The button reaches 50 px below its centre, so a move of 10 is still released on it. The
        // missing click there comes from the drag taking over, not from letting go outside.
        f.Drag(UiFixture.Center(button), new Vector2(0, movePx));
        Assert.Equal(clicks, rx.Ids.Count == 1);
        var probe = list.GetComponent<DragProbe>()!;
        Assert.Equal(drags, probe.Events.Contains("begin"));
        if (drags)
        {
            Assert.Equal("end", probe.Events[^1]);
            // Moving down the screen is a negative y in canvas units (y up); 0.5 px per unit here.
            Assert.Equal(-movePx * 2, probe.Moved.Y, 2);
        }
    }

    [Fact]
    public void The_drag_threshold_comes_from_the_event_system()
    {
        var f = new UiFixture();
        // The first drag of 20 px would pass the usual threshold of 10, so its silence shows that
        // the value of 30 is in force; 40 px then exceeds it.
        f.Root.AddComponent(new EventSystem { PixelDragThreshold = 30 });
        var list = f.Add(new SceneObject("list") { Rect = RectLayout.Stretch, Components = { new ImageView(), new DragProbe() } });
        f.Step();
        f.Drag(new Vector2(200, 400), new Vector2(0, 20));
        Assert.Empty(list.GetComponent<DragProbe>()!.Events);
        f.Drag(new Vector2(200, 400), new Vector2(0, 40));
        Assert.Contains("begin", list.GetComponent<DragProbe>()!.Events);
    }

    [Fact]
    public void Hit_testing_respects_masks_groups_and_order()
    {
        var f = new UiFixture();
        var rx = new Receiver();
        // A viewport that clips a button half outside it.
        var viewport = f.Add(new SceneObject("viewport") { Rect = RectLayout.TopLeft(0, 0, 1080, 600), Components = { new ImageView(), new Mask() } });
        // The button runs from 500 to 700 below the top while the viewport ends at 600, so only
        // its upper half can be hit.
        var clipped = f.Add(new SceneObject("clipped") { Rect = RectLayout.TopLeft(100, 500, 400, 200), Components = { new ImageView(), new Button { Id = "clipped", Receiver = rx } } }, viewport);
        // Two overlapping buttons: the later sibling is on top.
        var under = f.Add(new SceneObject("under") { Rect = RectLayout.TopLeft(100, 800, 400, 200), Components = { new ImageView(), new Button { Id = "under", Receiver = rx } } });
        var over = f.Add(new SceneObject("over") { Rect = RectLayout.TopLeft(100, 800, 400, 200), Components = { new ImageView(), new Button { Id = "over", Receiver = rx } } });
        f.Step();

        var ui = UiRuntime.For(f.Runtime);
        Assert.Equal(clipped, UiRaycaster.Raycast(ui, f.Px(300, 1920 - 550), out _));   // inside the viewport
        // Nothing else lies at this height, as the next buttons start at 800, so a correctly
        // clipped button leaves no hit at all.
        Assert.Null(UiRaycaster.Raycast(ui, f.Px(300, 1920 - 650), out _));   // the half outside the mask is not there

        // 900 below the top is inside both overlapping buttons, which span 800 to 1000.
        f.Click(f.Px(300, 1920 - 900));
        Assert.Equal(new[] { "over" }, rx.Ids);

        // A group that lets input through makes the lower button reachable.
        over.AddComponent(new WidgetGroup { BlocksInput = false });
        f.Step();
        f.Click(f.Px(300, 1920 - 900));
        // The log still holds the first click, so only "under" is new.
        Assert.Equal(new[] { "over", "under" }, rx.Ids);

        // A transparent blocker on top catches the press.
        f.Add(new SceneObject("blocker") { Rect = RectLayout.Stretch, Components = { new ImageView { Color = new Raylib_cs.Color(0, 0, 0, 0) } } });
        f.Step();
        f.Click(f.Px(300, 1920 - 900));
        // The blocker has no button, so the click ends there and the count stays at 2, even though
        // its image is fully transparent.
        Assert.Equal(2, rx.Ids.Count);
    }

    [Theory]
    [InlineData(false, true, false, "back")]    // an outer group that lets input through passes the inner button over
    [InlineData(false, true, true, "front")]    // unless the inner group ignores its parents and blocks
    [InlineData(true, false, false, "back")]    // an inner group that lets input through, under a blocking one
    [InlineData(true, false, true, "back")]
    [InlineData(true, true, false, "front")]
    public void Nested_widget_groups_decide_who_is_hit(bool outerBlocks, bool innerBlocks, bool innerIgnoresParents, string expected)
    {
        // The objects holding the groups have no graphic, so only "back" and "front" can be hit.
        // In all five cases "front" is hit only if each group above it blocks, counting upwards
        // and stopping at one that ignores its parents.
        var f = new UiFixture();
        f.Add(new SceneObject("back") { Rect = RectLayout.Stretch, Components = { new ImageView(), new Button { Id = "back" } } });
        var outer = f.Add(new SceneObject("outer") { Rect = RectLayout.Stretch, Components = { new WidgetGroup { BlocksInput = outerBlocks } } });
        var inner = f.Add(new SceneObject("inner")
        {
            Rect = RectLayout.Stretch,
            Components = { new WidgetGroup { BlocksInput = innerBlocks, IgnoreParentGroups = innerIgnoresParents } },
        }, outer);
        f.Add(new SceneObject("front") { Rect = RectLayout.TopLeft(100, 100, 400, 200), Components = { new ImageView(), new Button { Id = "front" } } }, inner);
        f.Step();

        var hit = UiRaycaster.Raycast(UiRuntime.For(f.Runtime), f.Px(300, 1920 - 200), out _);
        Assert.Equal(expected, hit?.Name);
    }

    /// <summary>
    /// A graphic that paints nothing but notes its turn, which reveals the draw order. It also
    /// gives its object something to hit, since the raycasts below return objects with no other
    /// graphic.
    /// </summary>
    sealed class DrawLog : Graphic
    {
        /// <summary>
        /// While this is null, drawing logs nothing.
        /// </summary>
        public List<string>? Into;
        protected internal override void Draw(UiDrawContext ctx) => Into?.Add(Object.Name);
    }

    [Fact]
    public void A_canvas_raised_after_it_was_shown_is_drawn_last_and_hit_first()
    {
        var f = new UiFixture();
        var drawn = new List<string>();
        var popup = f.Runtime.Add(new SceneObject("popup") { Rect = RectLayout.Stretch, Components = { new Canvas(), new DrawLog { Into = drawn } } });
        f.Step();
        // The fixture's canvas was added first; both sit at order 0, so the popup, added later, is on top.
        Assert.Equal(popup, UiRaycaster.Raycast(UiRuntime.For(f.Runtime), f.Px(540, 960), out _));

        f.Canvas.SortOrder = 10;
        // The root needs a graphic of its own to show up in the log and to be returned by the
        // raycast.
        f.Root.AddComponent(new DrawLog { Into = drawn });
        // Removes the entries of the first step, so the list compared below holds a single frame.
        drawn.Clear();
        f.Step();

        // Later in the list means painted on top, so the raised canvas comes second here and is
        // first to be hit.
        Assert.Equal(new[] { "popup", "ui" }, drawn);
        Assert.Equal(f.Root, UiRaycaster.Raycast(UiRuntime.For(f.Runtime), f.Px(540, 960), out _));
    }

    [Fact]
    public void Visibility_counts_opacity_clipping_and_activity()
    {
        var f = new UiFixture();
        var viewport = f.Add(new SceneObject("viewport") { Rect = RectLayout.TopLeft(0, 0, 1080, 600), Components = { new ImageView(), new Mask() } });
        // The viewport ends at 600: this box lies at 100 to 200, the next at 700 to 800, fully
        // clipped.
        var inside = f.Add(UiFixture.Box("inside", RectLayout.TopLeft(0, 100, 100, 100)), viewport);
        var outside = f.Add(UiFixture.Box("outside", RectLayout.TopLeft(0, 700, 100, 100)), viewport);
        var faded = f.Add(new SceneObject("faded") { Rect = RectLayout.TopLeft(0, 800, 100, 100), Components = { new WidgetGroup { Alpha = 0 } } });
        var child = f.Add(UiFixture.Box("child", RectLayout.Stretch), faded);
        f.Step();
        Assert.True(UiRaycaster.IsVisible(inside));
        Assert.False(UiRaycaster.IsVisible(outside));
        Assert.False(UiRaycaster.IsVisible(child));
        faded.GetComponent<WidgetGroup>()!.Alpha = 0.5f;
        // No frame is stepped after the change, so IsVisible has to read the group's current
        // alpha; the same holds for the deactivation below.
        Assert.True(UiRaycaster.IsVisible(child));
        faded.SetActive(false);
        Assert.False(UiRaycaster.IsVisible(child));
    }

    /// <summary>
    /// Logs the name of the object it sits on, not the one under the pointer, so an event passed up
    /// from a child appears under the button's name.
    /// </summary>
    sealed class HoverProbe : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter " + Name);
        public void OnPointerExit(PointerEventData e) => Events.Add("exit " + Name);
    }

    [Fact]
    public void Hovering_enters_and_leaves_each_object_of_the_chain_and_a_press_tints_the_button()
    {
        var (f, button, _) = ButtonScene();
        var probe = new HoverProbe();
        button.AddComponent(probe);
        var image = button.GetComponent<ImageView>()!;
        var colors = button.GetComponent<Button>()!.Colors;
        var c = UiFixture.Center(button);

        // Starts outside, so that the next move is a real entry.
        f.Pointer(new Vector2(5, 5), false);
        f.Pointer(c, false);                           // onto the label, a child of the button
        // The pointer is over the label, yet the button is entered, and only once.
        Assert.Equal(new[] { "enter btn" }, probe.Events);
        Assert.Equal(colors.Highlighted, image.Tint);
        f.Pointer(c, true);
        Assert.Equal(colors.Pressed, image.Tint);
        f.Pointer(c, false);
        f.Pointer(new Vector2(5, 5), false);
        // Pressing and releasing in place added no events, so the log has one entry and one exit.
        Assert.Equal(new[] { "enter btn", "exit btn" }, probe.Events);
        Assert.Equal(colors.Normal, image.Tint);
        button.GetComponent<Button>()!.Interactable = false;
        // No pointer event follows the switch, so the disabled tint has to be applied during the
        // step.
        f.Step();
        Assert.Equal(colors.Disabled, image.Tint);
    }
}
