/*
 * Tests bundles, zip files with a manifest and assets, from writing through loading to unloading.
 * Writer describes a sample bundle, Write puts it in a temporary folder, and LoadAsync loads it
 * while the headless host steps frames. Bad input is made in two ways: Zip builds small archives
 * by hand, and one test cuts or alters the bytes of a good bundle. Loaded bundles sit in a static
 * list, so Dispose must empty it after each test.
 */
using System.IO.Compression;
using System.Text;
using Brennik.Engine.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Tests.Content;

public sealed class BundleTests : IDisposable
{
    readonly TempFolder temp = new("brennik-bundle");
    string folder => temp.Path;
    readonly Runtime rt = new(new RuntimeOptions());
    readonly HeadlessHost host;
    /// <summary>
    /// Writer and reader share these registries, so a type name that is written can be resolved
    /// again on reading.
    /// </summary>
    readonly BundleReadOptions options = new() { Components = Fixtures.Registry(), Assets = Fixtures.AssetTypes() };

    /// <summary>
    /// The host needs rt, and a field initializer cannot read another instance field, so it is made
    /// here.
    /// </summary>
    public BundleTests() => host = new HeadlessHost(rt);

    public void Dispose()
    {
        // A bundle left in the static list would make the next test's load of the same name fail
        // with "already loaded".
        Bundle.UnloadAll();
        temp.Dispose();
    }

    /// <summary>
    /// Builds just the start of a PNG: the 8-byte signature and a 25-byte IHDR chunk, 33 bytes
    /// together. Width and height are big-endian at offsets 16 and 20; the rest, checksum included,
    /// stays zero, and there is no pixel data. It therefore serves only code that reads the size
    /// from the header.
    /// </summary>
    static byte[] Png(int width, int height)
    {
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    /// <summary>
    /// Builds fresh objects on each call, which lets the determinism test compare two independent
    /// writers. The references chain together: the scene's marker points to the card, and the card
    /// to the helper, the note and the sound. These targets are added to the bundle too, because a
    /// reference to something neither in the tree nor an asset cannot be saved.
    /// </summary>
    BundleWriter Writer(string name = "orvex_prefabs")
    {
        var sound = new FakeSound("Dice_1", 5);
        var note = new TextAsset("rules", "Würfle zweimal."u8.ToArray());
        var helper = new SceneObject("Helper") { Components = { new Marker { Label = "helper" } } };
        var card = Fixtures.Card(helper, note, sound);
        var scene = new SceneObject("Board") { Components = { new Marker { Template = card, Label = "board" } } };
        return new BundleWriter(name, "templates") { Components = options.Components, AssetTypes = options.Assets }
            .AddAsset("Dice_1", "sound", [1, 2, 3, 4, 5], sound)
            .AddAsset("rules", "text", note.Bytes, note)
            .AddAsset("cover", "picture", Png(64, 32))
            .AddTemplate(helper)
            .AddTemplate(card)
            .AddScene("Orvex", [scene, new SceneObject("Light")]);
    }

    /// <summary>
    /// The writer reports failure by its return value, so the error text is passed on as the
    /// assertion message.
    /// </summary>
    string Write(BundleWriter writer, string file = "game.bundle")
    {
        string path = Path.Combine(folder, file);
        Assert.True(writer.WriteTo(path, out var error), error);
        return path;
    }

    /// <summary>
    /// Right after the call the load must still be pending and counted as outside work. It
    /// completes only while the host steps, so waiting without stepping would not do.
    /// </summary>
    Bundle LoadAsync(string path)
    {
        var op = Bundle.LoadFromFileAsync(path, options);
        Assert.False(op.IsDone);
        Assert.True(rt.HasOutsideWork);
        Assert.True(host.StepUntil(() => op.IsDone, 10));
        Assert.True(op.Bundle != null, op.Error);
        return op.Bundle;
    }

    [Fact]
    public void Round_trip_through_writer_and_reader()
    {
        var bundle = LoadAsync(Write(Writer()));

        Assert.Equal(("orvex_prefabs", "templates"), (bundle.Name, bundle.Kind));
        // Assets keep the order in which the writer received them, with the scene last.
        Assert.Equal(["Dice_1", "rules", "cover", "Helper", "Card_Orvex", "Orvex"], bundle.Assets.Select(a => a.Name));
        Assert.Equal(["scenes/Orvex.scene"], bundle.GetAllScenePaths());
        Assert.Contains(bundle, Bundle.AllLoaded);

        // The stored name is "Dice_1", so this lookup also shows that case is ignored. Length 5 is
        // the number of bytes written, as the fixture loader takes it from the data.
        var sound = bundle.LoadAsset<FakeSound>("dice_1");
        Assert.Equal(5, sound!.Length);
        // An asynchronous load must run asset loaders off the main thread.
        Assert.NotEqual(rt.MainThread, sound.LoadedOnThread);
        Assert.Equal("Würfle zweimal.", bundle.LoadAsset<TextAsset>("RULES")!.Text);
        var cover = (PictureAsset)bundle.LoadAsset("cover", "picture")!;
        Assert.Equal((64, 32), (cover.Width, cover.Height));
        // The name exists but the type does not match, so the answer is null, not the picture.
        Assert.Null(bundle.LoadAsset("cover", "sound"));
        // Helper and Card_Orvex; the scene is not counted among the objects.
        Assert.Equal(2, bundle.LoadAllAssets<SceneObject>().Count);

        // Lower-case lookup; the copy keeps the template's own name.
        var copy = bundle.Instantiate("card_orvex", rt.SceneRoot)!;
        Assert.Equal("Card_Orvex(Clone)", copy.Name);
        var m = copy.GetComponent<Marker>()!;
        // The copy shares the bundle's loaded assets rather than getting its own, while references
        // inside the tree, such as Target, point into the copy itself.
        Assert.Same(sound, m.Sound);
        Assert.Same(bundle.LoadAsset<TextAsset>("rules"), m.Note);
        Assert.Same(bundle.LoadAsset("helper", "template"), m.Template);
        Assert.Same(copy.Find("Panel/Button"), m.Target);
        Assert.Null(bundle.Instantiate("no_such_card"));
    }

    [Fact]
    public void Scene_from_a_bundle_replaces_the_scene_keeps_survivors_and_unload_takes_its_objects()
    {
        var bundle = LoadAsync(Write(Writer()));
        var global = rt.Add(new SceneObject("_global") { SurvivesSceneChange = true });
        var old = rt.Add(new SceneObject("OldScreen"));
        var loadedNames = new List<string>();
        // Subscribed before LoadScene so the event cannot be missed.
        rt.Scenes.SceneLoaded += loadedNames.Add;

        Assert.True(bundle.LoadScene("orvex"));
        host.Step();

        Assert.Equal(["Orvex"], loadedNames);
        Assert.True(old.IsDestroyed);
        Assert.False(global.IsDestroyed);
        var board = rt.Find("/Board")!;
        Assert.True(board.ActiveInHierarchy);
        Assert.NotNull(rt.Find("/Light"));
        // The scene's reference to a template of the same bundle is the bundle's template.
        Assert.Same(bundle.LoadAsset("Card_Orvex", "template"), board.GetComponent<Marker>()!.Template);

        // The parent survives both the scene change and the unload, so the copy's destruction
        // below can come only from its link to the bundle.
        var copy = bundle.Instantiate("Card_Orvex", global)!;
        bundle.Unload();
        host.Step();

        Assert.True(board.IsDestroyed);
        Assert.True(copy.IsDestroyed);
        Assert.False(global.IsDestroyed);
        Assert.DoesNotContain(bundle, Bundle.AllLoaded);
        // The variable still refers to the unloaded bundle, and a lookup on it answers null.
        Assert.Null(bundle.LoadAsset("rules", "text"));
    }

    [Fact]
    public void Writing_is_deterministic_and_a_second_bundle_of_one_name_is_refused()
    {
        Assert.Equal(Writer().ToBytes(out _), Writer().ToBytes(out _));

        string path = Write(Writer());
        Assert.NotNull(Bundle.LoadFromFile(path, out _, options));
        // The same file again: the refusal rests on the bundle's name being in use.
        Assert.Null(Bundle.LoadFromFile(path, out var error, options));
        Assert.Contains("already loaded", error);
    }

    /// <summary>
    /// Writes entry names exactly as given, which is how the tests get names such as "../evil.txt"
    /// into an archive. The archive must be disposed before ToArray, since only then is the zip
    /// directory written; leaveOpen keeps the memory stream usable after that.
    /// </summary>
    static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
                using (var s = zip.CreateEntry(name).Open()) s.Write(Encoding.UTF8.GetBytes(text));
        return memory.ToArray();
    }

    /// <summary>
    /// Lists only texts/t.txt. The rows with a refused entry add a second one that the manifest
    /// does not mention, so an unlisted entry is enough to reject the bundle.
    /// </summary>
    const string Manifest = """{"format": 1, "name": "evil", "kind": "x", "assets": [{"name": "t", "type": "text", "path": "texts/t.txt"}]}""";

    /// <summary>
    /// Pairs the expected piece of error text with a factory for the file. Some rows edit the
    /// manifest by Replace: the size row inserts "size": 99 before "path" while the entry holds the
    /// single byte "x".
    /// </summary>
    public static TheoryData<string, Func<byte[]>> BadBundles => new()
    {
        { "refused entry '../evil.txt'", () => Zip(("manifest.json", Manifest), ("texts/t.txt", "x"), ("../evil.txt", "x")) },
        { "refused entry '/etc/passwd'", () => Zip(("manifest.json", Manifest), ("texts/t.txt", "x"), ("/etc/passwd", "x")) },
        { "refused entry 'texts/../../up'", () => Zip(("manifest.json", Manifest), ("texts/t.txt", "x"), ("texts/../../up", "x")) },
        { "refused entry 'C:/x'", () => Zip(("manifest.json", Manifest), ("texts/t.txt", "x"), ("C:/x", "x")) },
        { "refused entry 'a\\b'", () => Zip(("manifest.json", Manifest), ("texts/t.txt", "x"), ("a\\b", "x")) },
        { "unknown type 'movie'", () => Zip(("manifest.json", Manifest.Replace("\"text\"", "\"movie\"")), ("texts/t.txt", "x")) },
        { "its entry 'texts/t.txt' is missing", () => Zip(("manifest.json", Manifest)) },
        { "the manifest says 99 bytes, its entry holds 1", () => Zip(("manifest.json", Manifest.Replace("\"path\"", "\"size\": 99, \"path\"")), ("texts/t.txt", "x")) },
        { "no manifest.json", () => Zip(("texts/t.txt", "x")) },
        { "manifest.json is not valid JSON", () => Zip(("manifest.json", "{name"), ("texts/t.txt", "x")) },
        { "unknown component type 'Trojan'", () => Zip(
            ("manifest.json", """{"format": 1, "name": "b", "assets": [{"name": "t", "type": "template", "path": "t.json"}]}"""),
            ("t.json", """{"format": "brennik.objects", "objects": [{"name": "t", "components": [{"type": "Trojan"}]}]}""")) },
        { "dangling reference to '/t/none'", () => Zip(
            ("manifest.json", """{"format": 1, "name": "b", "assets": [{"name": "t", "type": "template", "path": "t.json"}]}"""),
            ("t.json", """{"format": "brennik.objects", "objects": [{"name": "t", "components": [{"type": "Marker", "fields": {"Target": {"ref": "/t/none"}}}]}]}""")) },
        { "corrupt or truncated zip", () => "PK not a zip at all"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void Bad_bundles_fail_with_an_error_text(string expected, Func<byte[]> make)
    {
        string path = Path.Combine(folder, "bad.bundle");
        File.WriteAllBytes(path, make());

        var op = Bundle.LoadFromFileAsync(path, options);
        Assert.True(host.StepUntil(() => op.IsDone, 10));

        Assert.Null(op.Bundle);
        Assert.Contains(expected, op.Error);
        Assert.Empty(Bundle.AllLoaded);
        // A failed load must also end its outside work, or the runtime would go on reporting some.
        Assert.False(rt.HasOutsideWork);
    }

    [Fact]
    public void Truncated_and_damaged_bundles_fail_at_every_cut()
    {
        var good = Writer().ToBytes(out _)!;
        // Cut at many places, and flip bytes inside the compressed data: never an exception, never a half bundle.
        for (int cut = 0; cut < good.Length; cut += Math.Max(1, good.Length / 40))
        {
            Assert.Null(Bundle.Open(new MemoryStream(good, 0, cut), out var error, options));
            Assert.False(string.IsNullOrEmpty(error));
        }
        int failures = 0;
        for (int at = 60; at < good.Length - 200; at += 97)
        {
            var damaged = (byte[])good.Clone();
            // XOR with a nonzero value changes the byte whatever it held.
            damaged[at] ^= 0x5A;
            // A changed byte may go unnoticed, so opening is accepted here. Where it fails there
            // must be an error text, and at least one position has to fail.
            if (Bundle.Open(new MemoryStream(damaged), out var error, options) == null) { failures++; Assert.False(string.IsNullOrEmpty(error)); }
        }
        Assert.True(failures > 0);
    }

    [Fact]
    public void Missing_file_is_an_error_text()
    {
        Assert.Null(Bundle.LoadFromFile(Path.Combine(folder, "nothing.bundle"), out var error, options));
        Assert.Contains("cannot read", error);
    }
}
