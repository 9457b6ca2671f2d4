/*
 * Saves a hand-built widget tree as JSON, loads it again, compares the copy with what was put in
 * and finally clicks a button in the copy. The tree holds references between its objects (scroll
 * view to content, toggle to group, button to method), and these must point into the loaded tree
 * afterwards. In the first round a button is bound to a method that does not exist, so loading has
 * to fail; the binding is then cleared and the second round must succeed.
 */
using System.Numerics;
using Brennik.Engine.Content;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Raylib_cs;

namespace Brennik.Engine.Tests.Ui;

public class WidgetTreeTests
{
    [Fact]
    public void A_widget_tree_survives_the_object_tree_format_and_still_works()
    {
        // Used both as a child of the panel and as the scroll view's Content, which gives the
        // format a reference to resolve. The four paddings differ, so swapped sides would show up
        // in the comparison.
        var content = new SceneObject("Content")
        {
            Rect = new RectLayout { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1) },
            Components = { new VerticalLayoutGroup { Padding = new Padding(10, 20, 30, 40), Spacing = 12, ChildForceExpandHeight = false }, new ContentSizeFitter { VerticalFit = FitMode.PreferredSize } },
        };
        var group = new ToggleGroup();
        var dropdown = new Dropdown { Options = { "Deutsch", "English" } };
        var panel = new SceneObject("Panel")
        {
            Rect = RectLayout.Fill(top: 100),
            Components = { new ImageView { Color = new Color(10, 20, 30, 255), CornerRadius = 12 }, new Mask(), new ScrollView { Content = content, Inertia = false }, group, new WidgetGroup { Alpha = 0.5f } },
            Children = { content },
        };
        var receiverHost = new SceneObject("Receiver") { Rect = new RectLayout(), Components = { new Toggle { Group = group, Id = "t" } } };
        content.Children.Add(receiverHost);
        content.Children.Add(new SceneObject("btn")
        {
            Rect = new RectLayout(),
            Components = { new ImageView(), new Button { Id = "play", OnClickBinding = new MethodBinding { Target = receiverHost, Method = "NoSuch" } }, new LayoutElement { PreferredHeight = 120 } },
            Children = { new SceneObject("Text") { Rect = RectLayout.Stretch, Components = { new Text { Value = "<b>Los</b>", FontSize = 44, Alignment = TextAnchor.MiddleCenter, BestFit = true } } } },
        });
        content.Children.Add(new SceneObject("dd") { Rect = new RectLayout(), Components = { new ImageView(), dropdown } });

        var options = new ObjectTreeOptions { Components = ComponentTypeRegistry.Default };
        // Saving succeeds even with the unresolvable binding, because the method name is checked
        // on loading. A null result would mean failure, with the reason in error.
        var json = ObjectTree.Save(panel, options, out var error);
        Assert.True(json != null, error);
        // The binding names a method that does not exist: reading refuses it, as for any content.
        Assert.Null(ObjectTree.Load(json, options, out error));
        Assert.Contains("NoSuch", error);

        // This changes the source tree, so it has to be saved again: the first JSON still holds
        // the bad binding.
        panel.Find("Content/btn")!.GetComponent<Button>()!.OnClickBinding = null;
        json = ObjectTree.Save(panel, options, out error);
        var tops = ObjectTree.Load(json!, options, out error);
        Assert.True(tops != null, error);
        var loaded = tops![0];
        var sv = loaded.GetComponent<ScrollView>()!;
        // Same instead of Equal, because the reference must lead to the loaded child itself and
        // not to a second copy of it.
        Assert.Same(loaded.FindChild("Content"), sv.Content);
        Assert.False(sv.Inertia);
        Assert.Equal(new Padding(10, 20, 30, 40), loaded.Find("Content")!.GetComponent<VerticalLayoutGroup>()!.Padding);
        Assert.Equal(new Color(10, 20, 30, 255), loaded.GetComponent<ImageView>()!.Color);
        Assert.Equal(0.5f, loaded.GetComponent<WidgetGroup>()!.Alpha);
        Assert.Same(loaded.GetComponent<ToggleGroup>(), loaded.Find("Content/Receiver")!.GetComponent<Toggle>()!.Group);
        Assert.Equal(new[] { "Deutsch", "English" }, loaded.Find("Content/dd")!.GetComponent<Dropdown>()!.Options);
        var text = loaded.Find("Content/btn/Text")!.GetComponent<Text>()!;
        // ShownText comes without the bold tags that surround the word in Value.
        Assert.Equal(("Los", 44f, TextAnchor.MiddleCenter, true), (text.ShownText, text.FontSize, text.Alignment, text.BestFit));

        // Matching properties do not prove a working tree, so the copy is hung under a live root
        // and stepped before the click.
        var f = new UiFixture();
        loaded.SetParent(f.Root);
        f.Step(2);
        int clicks = 0;
        loaded.Find("Content/btn")!.GetComponent<Button>()!.Clicked += () => clicks++;
        f.Click(loaded.Find("Content/btn")!);
        Assert.Equal(1, clicks);
    }
}
