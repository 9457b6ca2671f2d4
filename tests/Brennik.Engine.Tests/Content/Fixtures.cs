/*
 * Supplies the components, asset types and sample card that the content tests save and load.
 * Marker has fields of many kinds, Receiver has methods for bindings to call, and FakeSound stands
 * for a loaded sound. Registry and AssetTypes make the type names known, and Card fills a small
 * tree with values and references that the tests compare after a round trip.
 */
using System.Numerics;
using Brennik.Engine.Content;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Raylib_cs;

namespace Brennik.Engine.Tests.Content;

public enum Mood { Calm, Tense }

public sealed class StepData
{
    public string Id = "";
    public float Seconds;
    public List<int> Numbers = new();
}

/// <summary>A component with one field of every kind the format carries.</summary>
public sealed class Marker : Component
{
    public int Count;
    public float Speed;
    public string Label = "";
    public Mood Mood;
    public Vector3 Offset;
    public Color Tint;
    public List<string> Tags = new();
    public StepData[] Steps = [];
    public Dictionary<string, int> Scores = new();
    public SceneObject? Target;
    public Marker? Partner;
    public SceneObject? Template;
    public TextAsset? Note;
    public FakeSound? Sound;
    public MethodBinding? OnPress;
    /// <summary>
    /// A delegate is not carried: Card sets one, and after loading the field is null.
    /// </summary>
    public Action? Callback;
    /// <summary>
    /// The attribute brings a private field into the saved data; Card sets it to 7 and 7 must
    /// return.
    /// </summary>
    [SerializeField] int secret;
    /// <summary>
    /// Public but left out of the saved data: Card sets 99 and a loaded marker has 0.
    /// </summary>
    [Transient] public int RunTime;
    public int Secret { get => secret; set => secret = value; }
}

public sealed class Receiver : Component
{
    public int Total;
    [Bindable] public void Add(int n) => Total += n;
    [Bindable] public void Reset() => Total = 0;
    /// <summary>
    /// Public without Bindable, so a binding must refuse it. A total of -999 would show that it
    /// ran.
    /// </summary>
    public void NotForContent() => Total = -999;
}

/// <summary>What a sound loader would make: a clip with a name and its bytes.</summary>
public sealed class FakeSound(string name, int length)
{
    public string Name { get; } = name;
    public int Length { get; } = length;

    /// <summary>The thread the loader made it on.</summary>
    public int LoadedOnThread { get; init; }
}

public static class Fixtures
{
    /// <summary>
    /// Makes a new registry per call, so tests do not share one.
    /// </summary>
    public static ComponentTypeRegistry Registry()
    {
        var r = new ComponentTypeRegistry();
        r.Register<Marker>();
        r.Register<Receiver>();
        return r;
    }

    public static AssetTypeRegistry AssetTypes()
    {
        var r = new AssetTypeRegistry();
        // The length is the byte count, and the thread id lets a test see where the loader ran.
        r.Register("sound", "sounds", ".wav", ctx => new FakeSound(ctx.Name, ctx.Data.Length) { LoadedOnThread = Environment.CurrentManagedThreadId });
        return r;
    }

    /// <summary>A card template: a root with a panel and a button, references inside the tree and to assets.</summary>
    public static SceneObject Card(SceneObject? otherTemplate = null, TextAsset? note = null, FakeSound? sound = null)
    {
        // Receiver and partner are kept in variables because they go onto nested objects while the
        // marker or a test refers to them by place in the tree.
        var receiver = new Receiver();
        var partner = new Marker { Label = "partner" };
        var marker = new Marker
        {
            Count = 42, Speed = 1.25f, Label = "Grüße \"quoted\"", Mood = Mood.Tense, Offset = new Vector3(1, -2, 3.5f),
            Tint = new Color(10, 20, 30, 255), Tags = ["a", "b"], Secret = 7, RunTime = 99,
            Steps = [new StepData { Id = "s1", Seconds = 2.5f, Numbers = [1, 2] }],
            Scores = new() { ["red"] = 3, ["blue"] = 5 },
            Partner = partner, Template = otherTemplate, Note = note, Sound = sound, Callback = () => { },
        };
        var button = new SceneObject("Button") { Rect = new RectLayout { AnchorMin = new(0.1f, 0.2f), OffsetMax = new(-5, 8) }, Components = { receiver } };
        var card = new SceneObject("Card_Orvex")
        {
            LocalPosition = new Vector3(0, 1, 0), LocalScale = new Vector3(2, 2, 2), Layer = 5,
            Components = { marker },
            Children =
            {
                new SceneObject("Panel") { Components = { partner }, Children = { button } },
                new SceneObject("Hidden"),
            },
        };
        card.FindChild("Hidden")!.SetActive(false);
        // Set only now because the button is created after the marker.
        marker.Target = button;
        // The argument is text that must convert to the method's parameter: "3" becomes the int 3
        // for Add.
        marker.OnPress = new MethodBinding { Target = button, Component = "Receiver", Method = "Add", Argument = "3" };
        return card;
    }
}
