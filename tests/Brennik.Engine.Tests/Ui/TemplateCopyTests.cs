/*
 * Checks that instantiating a template redirects references inside it to the copy, while the
 * template keeps its state. Both tests build an object that is not itself added to the running
 * scene, copy it under the fixture's root, step so the copy gets its layout, and click the copy.
 * Components that record their calls then show which instance was reached.
 */
using System.Numerics;
using Brennik.Engine.Content;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.Engine.Tests.Ui;

public class TemplateCopyTests
{
    sealed class Tile : Component, IButtonReceiver
    {
        public readonly List<string> Ids = new();
        public void OnClick(string id) => Ids.Add(id);
    }

    public sealed class Counter : Component
    {
        public int Count;
        public string Last = "";
        [Bindable] public void Add(int n) => Count += n;
        [Bindable] public void Named(string id) => Last = id;
        /// <summary>
        /// Public but without Bindable, so a binding by name must not reach it. The -1000 would
        /// spoil Count if it did.
        /// </summary>
        public void NotForContent() => Count = -1000;
    }

    [Fact]
    public void Content_wiring_calls_only_bindable_methods_and_a_copy_calls_its_own_target()
    {
        var f = new UiFixture();
        var template = new SceneObject("Panel")
        {
            Rect = RectLayout.Centered(400, 200),
            Components = { new Counter(), new ImageView(), new Button { Id = "ok" } },
        };
        var button = template.GetComponent<Button>()!;
        // One click drives both bindings. This one hands the text "3" to Add as the int 3; the
        // other gives no argument, and Named receives the button's Id, "ok".
        button.OnClickBinding = new MethodBinding { Target = template, Method = "Add", Argument = "3" };
        button.BoundTarget = template.GetComponent<Counter>();
        button.BoundMethod = "Named";

        var copy = template.Instantiate(f.Root);
        f.Step();
        f.Click(copy);
        var counter = copy.GetComponent<Counter>()!;
        Assert.Equal(3, counter.Count);
        Assert.Equal("ok", counter.Last);
        Assert.Equal(0, template.GetComponent<Counter>()!.Count);

        // The second click adds 3 again through the first binding, giving 6, while the name of a
        // method without Bindable is ignored.
        copy.GetComponent<Button>()!.BoundMethod = "NotForContent";
        f.Click(copy);
        Assert.Equal(6, counter.Count);
    }

    [Fact]
    public void A_copied_list_scrolls_its_own_content_and_its_buttons_report_to_the_copied_receiver()
    {
        var f = new UiFixture();
        var content = new SceneObject("Content")
        {
            Rect = new RectLayout { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1) },
            Components = { new VerticalLayoutGroup { ChildForceExpandHeight = false }, new ContentSizeFitter { VerticalFit = FitMode.PreferredSize } },
        };
        var template = new SceneObject("List")
        {
            Rect = RectLayout.TopLeft(0, 0, 1080, 600),
            Components = { new ImageView(), new Mask(), new ScrollView { Content = content }, new Tile() },
            Children = { content },
        };
        var receiver = template.GetComponent<Tile>()!;
        for (int i = 0; i < 10; i++)
            content.Children.Add(new SceneObject("row" + i) { Rect = new RectLayout(), Components = { new ImageView(), new Button { Id = "row" + i, Receiver = receiver }, new LayoutElement { PreferredHeight = 150 } } });

        var copy = template.Instantiate(f.Root);
        f.Step(2);
        var sv = copy.GetComponent<ScrollView>()!;
        Assert.Same(copy.FindChild("Content"), sv.Content);
        sv.VerticalNormalizedPosition = 0;
        f.Step();
        // Ten rows of 150 are 1500 high in a view of 600, so the lowest scroll position shifts the
        // content by 900.
        Assert.Equal(900, copy.FindChild("Content")!.Rect!.AnchoredPosition.Y, 1);
        Assert.Equal(0, content.Rect!.AnchoredPosition.Y);   // the template is untouched

        f.Click(f.Px(540, 1920 - 75));   // the top row of the scrolled copy
        // 900 scrolled units hide six rows of 150, row0 to row5, so a point 75 below the top is
        // the middle of row6.
        Assert.Equal(new[] { "row6" }, copy.GetComponent<Tile>()!.Ids);
        Assert.Empty(receiver.Ids);
    }
}
