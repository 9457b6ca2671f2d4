/*
 * Checks how scene objects are looked up by path and by name, and that a tree refuses to become
 * its own descendant. Build makes a small tree with two siblings called "Special" and an inactive
 * branch, and the lookup tests search it from the scene root or from an object inside. Sibling
 * order matters throughout, because a path step takes the first child with the name and does not
 * go back to try the next one.
 */
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Support;

namespace Brennik.Engine.Tests.Scene;

public class FindTests
{
    static SceneObject Build(TestEngine e)
    {
        var ui = e.Runtime.Add(new SceneObject("_ui_system")
        {
            Children =
            {
                new SceneObject("tutorial")
                {
                    Children =
                    {
                        new SceneObject("Special") { Children = { new SceneObject("X(Clone)") { LocalScale = new(1, 1, 1) } } },
                        new SceneObject("Special") { Children = { new SceneObject("second") } },
                        new SceneObject("Scroll View Real") { Children = { new SceneObject("Viewport") { Children = { new SceneObject("Buttons") } } } },
                    },
                },
                new SceneObject("off") { Children = { new SceneObject("deep") } },
            },
        });
        // Only "off" is switched off. "deep" is left alone and counts as inactive through its
        // parent.
        ui.Find("off")!.SetActive(false);
        return ui;
    }

    [Theory]
    [InlineData(null, "/_ui_system/tutorial/Special/X(Clone)", "X(Clone)")]
    [InlineData("/_ui_system/tutorial", "Special/X(Clone)", "X(Clone)")]
    [InlineData("/_ui_system/tutorial", "Scroll View Real/Viewport/Buttons", "Buttons")]
    [InlineData(null, "/_ui_system/tutorial/Special/second", null)] // the first "Special" has no such child
    [InlineData(null, "/_ui_system/off/deep", "deep")]                // inactive objects are found
    [InlineData("/_ui_system/tutorial/Special", "../Special/X(Clone)", "X(Clone)")]
    [InlineData("/_ui_system/tutorial", "/_ui_system", "_ui_system")]  // a leading "/" starts at the root
    [InlineData(null, "/_ui_system/nothing", null)]
    [InlineData(null, "/nothing", null)]
    public void Paths_take_the_first_child_of_each_name_in_sibling_order(string? from, string path, string? expectedName)
    {
        using var e = new TestEngine();
        Build(e);
        var start = from == null ? e.Runtime.SceneRoot : e.Runtime.Find(from)!;
        var hit = start.Find(path);
        Assert.Equal(expectedName, hit?.Name);
        // Only an absolute path can be compared with the hit's own Path; a relative one lacks the
        // part above the start object.
        if (hit != null && path.StartsWith('/')) Assert.Equal(path, hit.Path);
    }

    [Fact]
    public void Changing_the_sibling_order_changes_which_object_a_path_finds()
    {
        using var e = new TestEngine();
        var ui = Build(e);
        var second = ui.Find("tutorial")!.Children[1];
        // Moves the second "Special" to index 0, so the path that finds nothing in the built order
        // now leads to its child.
        second.SetAsFirstSibling();
        Assert.Equal("second", e.Runtime.Find("/_ui_system/tutorial/Special/second")?.Name);
        Assert.Equal(0, second.GetSiblingIndex());
    }

    [Fact]
    public void Find_by_name_answers_the_first_active_object_in_tree_order_unless_inactive_ones_are_asked_for()
    {
        using var e = new TestEngine();
        Build(e);
        // Lookup by name skips "deep" because of its inactive parent, whereas a path reaches it
        // without any extra argument.
        Assert.Null(e.Runtime.FindByName("deep"));
        Assert.Equal("/_ui_system/off/deep", e.Runtime.FindByName("deep", includeInactive: true)?.Path);
        Assert.Equal("/_ui_system/tutorial/Special/X(Clone)", e.Runtime.FindByName("X(Clone)")?.Path);
    }

    [Fact]
    public void A_tree_cannot_hang_below_itself()
    {
        var a = new SceneObject("a") { Children = { new SceneObject("b") } };
        // "b" is a child of "a", so accepting it as parent would close a loop in which walking up
        // never ends. The refusal must also leave "a" without a parent.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a.Find("b")));
        Assert.Null(a.Parent);
    }
}
