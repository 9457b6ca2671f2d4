/*
 * Tests turning object trees into JSON and back, and the calls made through loaded method
 * bindings. The round trip saves the fixture card, loads it, compares its values and saves again
 * to compare the text. SaveOptions and LoadOptions are mirror images: one names the asset behind
 * an object, the other finds the object for a name. Broken input must give null with an error
 * text, both on loading and on saving. The second class runs the same round trip over the engine's
 * own components.
 */
using System.Numerics;
using System.Text;
using Brennik.Engine.Content;
using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Engine.Tests.Content;

public class ObjectTreeTests
{
    readonly ComponentTypeRegistry registry = Fixtures.Registry();
    /// <summary>
    /// These three instances serve saving and loading alike, so the tests can require the very same
    /// object back.
    /// </summary>
    readonly SceneObject otherTemplate = new("Other");
    readonly TextAsset note = new("rules", "Lies die Regeln."u8.ToArray());
    readonly FakeSound sound = new("Dice_1", 10);

    /// <summary>
    /// A null from AssetNameOf means the object is no asset; a reference to it can then be saved
    /// only if it lies in the tree.
    /// </summary>
    ObjectTreeOptions SaveOptions() => new()
    {
        Components = registry,
        AssetNameOf = v => v == otherTemplate ? new AssetRef("other", "template") : v == note ? new AssetRef("rules", "text") : v == sound ? new AssetRef("Dice_1", "sound") : null,
    };

    /// <summary>
    /// The inverse of SaveOptions. AssetRef is built with the name first, whereas this switch
    /// matches type first, so keep the order in mind when adding a row.
    /// </summary>
    ObjectTreeOptions LoadOptions() => new()
    {
        Components = registry,
        ResolveAsset = r => (r.Type, r.Name) switch { ("template", "other") => otherTemplate, ("text", "rules") => note, ("sound", "Dice_1") => sound, _ => null },
    };

    [Fact]
    public void Round_trip_keeps_objects_fields_references_and_assets()
    {
        var json = ObjectTree.Save(Fixtures.Card(otherTemplate, note, sound), SaveOptions(), out var error);
        Assert.True(json != null, error);

        var tops = ObjectTree.Load(json, LoadOptions(), out error);
        Assert.True(tops != null, error);
        var card = Assert.Single(tops);
        Assert.Equal("Card_Orvex", card.Name);
        Assert.Equal(new Vector3(0, 1, 0), card.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), card.LocalScale);
        Assert.Equal(5, card.Layer);
        Assert.False(card.FindChild("Hidden")!.ActiveSelf);
        var button = card.Find("Panel/Button")!;
        Assert.Equal(new Vector2(0.1f, 0.2f), button.Rect!.AnchorMin);
        Assert.Equal(new Vector2(-5, 8), button.Rect.OffsetMax);

        var m = card.GetComponent<Marker>()!;
        Assert.Equal((42, 1.25f, "Grüße \"quoted\"", Mood.Tense), (m.Count, m.Speed, m.Label, m.Mood));
        Assert.Equal(new Vector3(1, -2, 3.5f), m.Offset);
        Assert.Equal(new Color(10, 20, 30, 255), m.Tint);
        Assert.Equal(["a", "b"], m.Tags);
        Assert.Equal("s1", Assert.Single(m.Steps).Id);
        Assert.Equal([1, 2], m.Steps[0].Numbers);
        Assert.Equal(5, m.Scores["blue"]);
        Assert.Equal(7, m.Secret);
        // The card held 99 here and a delegate in Callback. Both are left out of the JSON, so a
        // loaded marker shows the defaults.
        Assert.Equal(0, m.RunTime);
        Assert.Null(m.Callback);
        // References inside the tree point into the loaded tree; assets are the resolved values.
        Assert.Same(button, m.Target);
        Assert.Same(card.Find("Panel")!.GetComponent<Marker>(), m.Partner);
        Assert.Same(otherTemplate, m.Template);
        Assert.Same(note, m.Note);
        Assert.Same(sound, m.Sound);
        Assert.Same(button, m.OnPress!.Target);

        // Saving what was read gives the same bytes.
        var again = ObjectTree.Save(tops, SaveOptions(), out error);
        // Compared as text so that a failure shows the differing JSON.
        Assert.Equal(Encoding.UTF8.GetString(json), Encoding.UTF8.GetString(again!));
    }

    [Fact]
    public void Loaded_bindings_call_only_bindable_methods()
    {
        // Card without arguments leaves the asset fields null, so no asset functions are needed in
        // the options.
        var json = ObjectTree.Save(Fixtures.Card(), new ObjectTreeOptions { Components = registry }, out _)!;
        var card = ObjectTree.Load(json, new ObjectTreeOptions { Components = registry }, out _)!.Single();
        var m = card.GetComponent<Marker>()!;
        var receiver = card.Find("Panel/Button")!.GetComponent<Receiver>()!;

        // The binding went through JSON, so its target is the loaded button, and its text argument
        // "3" raises the loaded receiver's total from 0 to 3.
        Assert.True(Bindings.Invoke(m.OnPress!, registry));
        Assert.Equal(3, receiver.Total);
        // Answers false without throwing, and the total staying 3 instead of -999 proves that the
        // method did not run.
        Assert.False(Bindings.Invoke(new MethodBinding { Target = receiver.Object, Method = "NotForContent" }, registry));
        Assert.Equal(3, receiver.Total);
        // The result is 1 where a bindable method ran and 0 below, where the name is refused.
        Assert.Equal(1, Bindings.InvokeOn(receiver.Object, "Reset"));
        Assert.Equal(0, receiver.Total);
        Assert.Equal(0, Bindings.InvokeOn(receiver.Object, "NotForContent"));
    }

    /// <summary>
    /// A small valid tree whose fragments the rows below replace. Their first argument must match
    /// this text exactly, spaces included.
    /// </summary>
    const string Good = """
        {"format": "brennik.objects", "version": 1, "objects": [
          {"name": "Card", "components": [{"type": "Marker", "fields": {"Count": 1, "Target": {"ref": "/Card/Child"}}}],
           "children": [{"name": "Child", "components": [{"type": "Receiver"}]}]}]}
        """;

    /// <summary>
    /// Each row holds a fragment of Good, its replacement and a piece of the expected error. For
    /// example, turning /Card/Child into /Card/Gone leaves the reference without a target. Errors
    /// name the place, as in "Marker on '/Card' field Count" for a word where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("\"Marker\"", "\"Nope\"", "unknown component type 'Nope'")]
    [InlineData("/Card/Child\"", "/Card/Gone\"", "dangling reference to '/Card/Gone'")]
    [InlineData("{\"ref\": \"/Card/Child\"}", "{\"asset\": \"Dice_9\", \"type\": \"sound\"}", "dangling reference to the sound asset 'Dice_9'")]
    [InlineData("\"Count\": 1", "\"Count\": \"many\"", "Marker on '/Card' field Count")]
    [InlineData("\"Count\": 1", "\"OnPress\": {\"Target\": {\"ref\": \"/Card/Child\"}, \"Method\": \"NotForContent\"}", "no bindable method 'NotForContent'")]
    [InlineData("\"Count\": 1", "\"OnPress\": {\"Target\": {\"ref\": \"/Card/Child\"}, \"Component\": \"Receiver\", \"Method\": \"Add\", \"Argument\": \"x\"}", "argument 'x' does not fit Int32")]
    [InlineData("brennik.objects", "something.else", "not an object tree")]
    [InlineData("\"objects\": [", "\"objects\": [7, ", "is not a JSON object")]
    [InlineData("{\"format\"", "{format", "not valid JSON")]
    public void Bad_trees_give_an_error_text(string from, string to, string expected)
    {
        string json = Good.Replace(from, to);
        // Replace does nothing when the fragment is not found; this check reports such a row
        // directly.
        Assert.NotEqual(Good, json);
        // The resolver finds nothing, which is what makes the Dice_9 row a dangling asset.
        var tops = ObjectTree.Load(Encoding.UTF8.GetBytes(json), new ObjectTreeOptions { Components = registry, ResolveAsset = _ => null }, out var error);
        Assert.Null(tops);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// The control for the rows above: Good loads unchanged, so their errors stem from the
    /// replacement.
    /// </summary>
    [Fact]
    public void The_good_fixture_reads()
    {
        var tops = ObjectTree.Load(Encoding.UTF8.GetBytes(Good), new ObjectTreeOptions { Components = registry }, out var error);
        Assert.True(tops != null, error);
        Assert.Same(tops[0].FindChild("Child"), tops[0].GetComponent<Marker>()!.Target);
    }

    /// <summary>
    /// Trees that could be written but not read back. References inside a tree are stored as paths,
    /// so two children named Twin would both be /A/Twin and the target could not be told apart.
    /// Factories build the objects only when a test runs.
    /// </summary>
    public static TheoryData<string, Func<SceneObject>> Unsaveable => new()
    {
        { "is not registered", () => new SceneObject("A") { Components = { new Unregistered() } } },
        { "neither in this tree nor an asset", () => new SceneObject("A") { Components = { new Marker { Target = new SceneObject("Elsewhere") } } } },
        { "does not name one object", () =>
            {
                var twin = new SceneObject("Twin");
                return new SceneObject("A") { Components = { new Marker { Target = twin } }, Children = { new SceneObject("Twin"), twin } };
            } },
    };

    [Theory]
    [MemberData(nameof(Unsaveable))]
    public void Trees_that_cannot_be_read_back_are_not_saved(string expected, Func<SceneObject> make)
    {
        // Saving fails as a whole: the result is null, not JSON with the bad part left out.
        Assert.Null(ObjectTree.Save(make(), new ObjectTreeOptions { Components = registry }, out var error));
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// Deliberately missing from Fixtures.Registry, so neither saving nor resolving its name can
    /// succeed.
    /// </summary>
    public sealed class Unregistered : Component { }

    [Fact]
    public void Default_registry_holds_engine_components_and_names_resolve_by_full_name_too()
    {
        var r = Fixtures.Registry();
        // The short name and the full name must lead to the same type.
        Assert.Equal(typeof(Marker), r.Resolve("Marker"));
        Assert.Equal(typeof(Marker), r.Resolve(typeof(Marker).FullName!));
        // A real .NET type that was never registered stays unknown, so names in content cannot
        // reach arbitrary types.
        Assert.Null(r.Resolve("System.IO.File"));
        Assert.Null(r.Resolve("Unregistered"));
    }
}

public class EngineComponentsSaveTests
{
    public static TheoryData<string> EngineComponents()
    {
        var data = new TheoryData<string>();
        // Finds the components by reflection, so a new public one is tested without an edit here.
        // Abstract types and those lacking a public parameterless constructor are skipped, as
        // Activator could not create them below. Sorting keeps the order of the cases stable.
        foreach (var t in typeof(Component).Assembly.GetExportedTypes()
                     .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
                     .OrderBy(t => t.FullName))
            data.Add(t.FullName!);
        return data;
    }

    /// <summary>Every component the engine ships can be put in a template as made and read back.</summary>
    [Theory]
    [MemberData(nameof(EngineComponents))]
    public void Saves_and_reads_back_as_made(string typeName)
    {
        var type = typeof(Component).Assembly.GetType(typeName)!;
        var root = new SceneObject("Root") { Rect = Brennik.Engine.Ui.RectLayout.Stretch };
        root.AddComponent((Component)Activator.CreateInstance(type)!);

        // Null options leave out the fixtures' registry, so the engine's own types must be known
        // without one being passed.
        var json = ObjectTree.Save(root, null, out var error);
        Assert.True(json != null, error);
        var back = ObjectTree.Load(json, null, out error);
        Assert.True(back != null, error);
        // IsType demands the exact type, so coming back as a base class would fail. The root had a
        // single component, hence index 0.
        Assert.IsType(type, back[0].Components[0]);
        // A second save of the loaded tree must repeat the first, which catches values that change
        // on the way through.
        Assert.Equal(Encoding.UTF8.GetString(json), Encoding.UTF8.GetString(ObjectTree.Save(back, null, out _)!));
    }
}
