/*
 * Checks copying an object tree with Instantiate and looking templates up by name. The Linker and
 * Menu components carry fields that must be treated differently in a copy: references into the
 * tree move to the copied tree, references to outside objects stay, and run-time state starts
 * fresh. The tests build a template that is in no scene, copy it, and compare both sides, because
 * the template must come out unchanged and without having run a hook.
 */
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Support;

namespace Brennik.Engine.Tests.Scene;

public class TemplateTests
{
    sealed class Linker : Component
    {
        public SceneObject? Target;          // inside the tree: remapped; outside: kept
        public Linker? Partner;
        public List<SceneObject> Items = new();
        public int Number;
        /// <summary>
        /// Private, but marked to be copied; compare it with counter below, which is private and
        /// unmarked.
        /// </summary>
        [SerializeField] string secret = "";
        [Transient] public int RunState;
        int counter;                         // private and unmarked: starts clean in a copy

        public string Secret { get => secret; }
        public void SetSecret(string s) => secret = s;
        public int Counter => counter;
        public void Bump() => counter++;
        /// <summary>
        /// Counts the Awake calls. As the counter is not copied, a value of 1 in a copy comes from
        /// that copy's own Awake.
        /// </summary>
        protected override void Awake() => Awoken++;
        [Transient] public int Awoken { get; set; }
    }

    /// <summary>
    /// Builds the template outside any scene, so its components stay asleep. The caller supplies
    /// the outside object, which the copies must still point to.
    /// </summary>
    static SceneObject Template(SceneObject outside)
    {
        var a = new Linker { Number = 7 };
        var b = new Linker();
        var t = new SceneObject("Card")
        {
            Components = { a },
            Children =
            {
                new SceneObject("Face") { Components = { b } },
                new SceneObject("Hidden"),
            },
        };
        t.Find("Hidden")!.SetActive(false);
        a.Target = t.Find("Face");
        a.Partner = b;
        a.Items.Add(t.Find("Face")!);
        // The list mixes an inner and an outer reference, so a copy has to decide element by
        // element: the first becomes the copy's Face, the second stays as it is.
        a.Items.Add(outside);
        a.SetSecret("kept");
        // RunState and counter get values other than zero here, otherwise the zeros expected in
        // the copy would prove nothing.
        a.RunState = 99;
        a.Bump();
        b.Target = outside;
        return t;
    }

    [Fact]
    public void A_copy_is_named_clone_has_fresh_components_and_points_into_itself()
    {
        using var e = new TestEngine();
        var outside = e.Runtime.Add(new SceneObject("outside"));
        var template = Template(outside);
        var parent = e.Runtime.Add(new SceneObject("table"));

        var copy = template.Instantiate(parent);

        Assert.Equal("Card(Clone)", copy.Name);
        Assert.Same(copy, e.Runtime.Find("/table/Card(Clone)"));
        var a = copy.GetComponent<Linker>()!;
        var original = template.GetComponent<Linker>()!;
        Assert.NotSame(original, a);
        Assert.Same(copy.Find("Face"), a.Target);
        Assert.Same(copy.Find("Face")!.GetComponent<Linker>(), a.Partner);
        Assert.Equal(new[] { copy.Find("Face"), outside }, a.Items);
        Assert.NotSame(original.Items, a.Items);
        Assert.Same(outside, copy.Find("Face")!.GetComponent<Linker>()!.Target);
        // Number and the marked secret are carried over, while the Transient RunState (99 in the
        // template) and the unmarked counter (1 there) are back at 0.
        Assert.Equal((7, "kept", 0, 0), (a.Number, a.Secret, a.RunState, a.Counter));
        Assert.False(copy.Find("Hidden")!.ActiveSelf);
        // The copy is live (hooks ran once), the template stays inert and unchanged.
        Assert.Equal(1, a.Awoken);
        Assert.Equal(0, original.Awoken);
        Assert.Same(template.Find("Face"), original.Target);
        Assert.Equal("Card", template.Name);
    }

    [Fact]
    public void A_detached_copy_is_inert_until_attached_and_a_copy_of_a_copy_is_named_on()
    {
        using var e = new TestEngine();
        var template = Template(new SceneObject("elsewhere"));
        var copy = template.Instantiate();
        Assert.Null(copy.Parent);
        Assert.Equal(0, copy.GetComponent<Linker>()!.Awoken);
        e.Runtime.Add(copy);
        Assert.Equal(1, copy.GetComponent<Linker>()!.Awoken);
        // The suffix is added to the name of the object being copied, here already "Card(Clone)",
        // and is not replaced.
        Assert.Equal("Card(Clone)(Clone)", copy.Instantiate().Name);
    }

    [Fact]
    public void Built_in_templates_are_found_by_name_in_any_letter_case_and_missing_ones_answer_null()
    {
        using var e = new TestEngine();
        int builds = 0;
        // Registered as a function, so the object is built only when it is first asked for. Both
        // lookups must return that same object, while "Deck" below is registered ready-made.
        e.Runtime.Templates.Register("EscapeTimer", () => { builds++; return new SceneObject("EscapeTimer"); });
        e.Runtime.Templates.Register("Deck", new SceneObject("Deck"));
        var root = e.Runtime.Add(new SceneObject("tools"));

        Assert.Same(e.Runtime.Templates.Find("escapetimer"), e.Runtime.Templates.Find("ESCAPETIMER"));
        Assert.Equal(1, builds); // built once, on first use
        Assert.Equal("Deck(Clone)", e.Runtime.Templates.Instantiate("deck", root)!.Name);
        Assert.Same(root, e.Runtime.Find("/tools/Deck(Clone)")!.Parent);
        Assert.Null(e.Runtime.Templates.Find("nothing"));
        Assert.Null(e.Runtime.Templates.Instantiate("nothing", root));
    }

    /// <summary>
    /// A plain class, not a component or scene object. It can hold further entries, so copying has
    /// to go down through nested records to reach their Camera references.
    /// </summary>
    public sealed class Entry
    {
        public string Label = "";
        public SceneObject? Camera;
        public Entry[] More = [];
    }

    sealed class Menu : Component
    {
        public Entry[] Entries = [];
        public Entry? Shared;
    }

    [Fact]
    public void Data_records_inside_a_component_are_copied_and_point_into_the_copy()
    {
        using var e = new TestEngine();
        var outside = e.Runtime.Add(new SceneObject("outside"));
        var template = new SceneObject("Game") { Children = { new SceneObject("Cam") } };
        var inner = new Entry { Label = "inner", Camera = outside };
        var first = new Entry { Label = "tutorial", Camera = template.Find("Cam"), More = [inner] };
        // The same record is reachable through Entries[0] and Shared. The copy must keep that
        // identity: copying it once per field would leave the menu with two records that drift
        // apart.
        template.AddComponent(new Menu { Entries = [first], Shared = first });

        var copy = template.Instantiate();
        var menu = copy.GetComponent<Menu>()!;

        Assert.NotSame(first, menu.Entries[0]);
        Assert.Same(copy.Find("Cam"), menu.Entries[0].Camera);
        Assert.Same(outside, menu.Entries[0].More[0].Camera);
        // One record reached by two fields stays one record.
        Assert.Same(menu.Entries[0], menu.Shared);
        // Writes to the copy and then reads the template's record, to show that the two share no
        // data.
        menu.Entries[0].Label = "changed";
        Assert.Equal("tutorial", first.Label);
    }
}
