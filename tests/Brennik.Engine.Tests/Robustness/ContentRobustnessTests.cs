/*
 * Feeds damaged and hostile content to the bundle, object tree and picture readers and checks that
 * each input is either read or refused with a usable error. Valid samples are built with the
 * engine's own writers, then altered by the fuzz helpers as whole files or as one entry inside a
 * rebuilt zip. Each altered input goes to a check that accepts both outcomes but lets unexpected
 * exceptions fail the test. Tables of fixed cases pin down the error texts, and two tests watch
 * resource use on false sizes and deep nesting.
 */
using System.IO.Compression;
using System.Text;
using Brennik.Engine.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Content;

namespace Brennik.Engine.Tests.Robustness;

/// <summary>Bundles and object trees from outside: whatever the bytes, a bundle or an error text, never an exception.</summary>
public sealed class ContentRobustnessTests : IDisposable
{
    readonly Runtime rt = new(new RuntimeOptions());
    readonly BundleReadOptions options = new() { Components = Fixtures.Registry(), Assets = Fixtures.AssetTypes() };
    static readonly ObjectTreeOptions treeOptions = new() { Components = Fixtures.Registry() };

    /// <summary>
    /// ReadsOrRefuses does not unload the bundles it opens through the static Bundle.Open, so
    /// hundreds of mutations may leave some loaded. They are dropped after each test case.
    /// </summary>
    public void Dispose() => Bundle.UnloadAll();

    static byte[] ValidBundle()
    {
        var registry = Fixtures.Registry();
        var sound = new FakeSound("Dice_1", 5);
        var note = new TextAsset("rules", "Würfle zweimal."u8.ToArray());
        var helper = new SceneObject("Helper") { Components = { new Marker { Label = "helper" } } };
        // The card refers to another template and two assets, and the scene refers to the card, so
        // mutations can also break links between entries and not just values within one.
        var card = Fixtures.Card(helper, note, sound);
        var scene = new SceneObject("Board") { Components = { new Marker { Template = card, Label = "board" } } };
        var bytes = new BundleWriter("orvex_prefabs", "templates") { Components = registry, AssetTypes = Fixtures.AssetTypes() }
            .AddAsset("Dice_1", "sound", [1, 2, 3, 4, 5], sound)
            .AddAsset("rules", "text", note.Bytes, note)
            .AddTemplate(helper)
            .AddTemplate(card)
            .AddScene("Orvex", [scene, new SceneObject("Light")])
            .ToBytes(out var error);
        Assert.True(bytes != null, error);
        return bytes!;
    }

    static byte[] ValidTree()
    {
        var json = ObjectTree.Save(Fixtures.Card(), treeOptions, out var error);
        Assert.True(json != null, error);
        return json!;
    }

    /// <summary>The reader itself may only fail with its own error; anything else is a fault the public entry points would hide.</summary>
    void ReadsOrRefuses(byte[] zip)
    {
        // Only ContentException is caught. Any other exception type leaves this method and fails
        // the test, which is how a fault in the reader shows up.
        try
        {
            var bundle = BundleReader.Read(new MemoryStream(zip), null, options);
            Assert.NotNull(bundle.Name);
        }
        catch (ContentException ex) { Assert.False(string.IsNullOrWhiteSpace(ex.Message)); }
        // A fresh stream is needed because the first read has already used up the other one.
        var again = Bundle.Open(new MemoryStream(zip), out var error, options);
        Assert.True(again != null || !string.IsNullOrEmpty(error));
    }

    /// <summary>The bundle with one entry's bytes replaced; the zip itself stays well formed.</summary>
    static byte[] WithEntry(byte[] zip, string name, Func<byte[], byte[]> change)
    {
        // Rebuilding the archive gives the changed entry a correct checksum and size, so the
        // damage reaches the parser of that entry instead of being stopped by the zip layer. A
        // name that matches no entry yields an unchanged copy without notice.
        using var source = new ZipArchive(new MemoryStream(zip), ZipArchiveMode.Read);
        var output = new MemoryStream();
        // The central directory is only written when the archive is disposed, so this block must
        // end before ToArray. leaveOpen keeps the output stream usable after that.
        using (var target = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var e in source.Entries)
            {
                using var s = e.Open();
                var data = new MemoryStream();
                s.CopyTo(data);
                var bytes = e.FullName == name ? change(data.ToArray()) : data.ToArray();
                // An archive in Create mode allows one open entry at a time; the using closes each
                // before the next iteration creates another.
                using var w = target.CreateEntry(e.FullName).Open();
                w.Write(bytes);
            }
        }
        return output.ToArray();
    }

    /// <summary>
    /// Entries are written in the given order and duplicates are kept, which the "twice" case below
    /// depends on.
    /// </summary>
    static byte[] ZipOf(params (string Name, string Text)[] entries)
    {
        var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
                using var w = zip.CreateEntry(name).Open();
                w.Write(Encoding.UTF8.GetBytes(text));
            }
        return output.ToArray();
    }

    /// <summary>
    /// Guards the tests that accept refusals: if the samples themselves were invalid, those tests
    /// would pass without reaching the deeper code.
    /// </summary>
    [Fact]
    public void The_valid_samples_read()
    {
        Assert.NotNull(BundleReader.Read(new MemoryStream(ValidBundle()), null, options));
        Assert.NotNull(ObjectTree.Load(ValidTree(), treeOptions, out var error));
        Assert.Null(error);
    }

    [Fact]
    public void Mutated_zip_bytes_give_a_bundle_or_an_error_text() =>
        Fuzz.Mutated(ValidBundle(), seed: 11, iterations: 400, ReadsOrRefuses);

    [Theory]
    [InlineData("manifest.json", 21UL)]
    [InlineData("templates/Card_Orvex.json", 22UL)]
    [InlineData("scenes/Orvex.scene", 23UL)]
    public void Hostile_values_in_the_manifest_and_the_trees_give_an_error_text(string entry, ulong seed)
    {
        var valid = ValidBundle();
        // Makes sure the entry is really in the sample, so a renamed path fails here with a clear
        // cause.
        using (var zip = new ZipArchive(new MemoryStream(valid))) Assert.NotNull(zip.GetEntry(entry));
        JsonFuzz.Mutated(Encoding.UTF8.GetString(ReadEntry(valid, entry)), seed, 300,
            json => ReadsOrRefuses(WithEntry(valid, entry, _ => Encoding.UTF8.GetBytes(json))));
    }

    [Fact]
    public void Mutated_bytes_of_the_manifest_give_an_error_text()
    {
        var valid = ValidBundle();
        Fuzz.Mutated(ReadEntry(valid, "manifest.json"), seed: 24, iterations: 300,
            bytes => ReadsOrRefuses(WithEntry(valid, "manifest.json", _ => bytes)));
    }

    /// <summary>
    /// The entry must exist; an unknown name ends in a NullReferenceException.
    /// </summary>
    static byte[] ReadEntry(byte[] zip, string name)
    {
        using var archive = new ZipArchive(new MemoryStream(zip));
        using var s = archive.GetEntry(name)!.Open();
        var data = new MemoryStream();
        s.CopyTo(data);
        return data.ToArray();
    }

    /// <summary>
    /// Pairs an entry name with a fragment its error must contain. "\evil" is both rooted and
    /// written with a backslash, and it must be reported as rooted. The plain "manifest.json" is
    /// only hostile because the test has already written one.
    /// </summary>
    public static TheoryData<string, string> HostileEntryNames => new()
    {
        { "../evil.json", "'..'" },
        { "sounds/../../evil.wav", "'..'" },
        { "/etc/evil", "rooted" },
        { "\\evil", "rooted" },
        { "C:evil", "rooted" },
        { "sounds\\evil.wav", "backslash" },
        { "sounds/./evil.wav", "'.'" },
        { "sounds/evil\u0001.wav", "control character" },
        { "manifest.json", "twice" },
    };

    [Theory]
    [MemberData(nameof(HostileEntryNames))]
    public void Hostile_entry_names_are_refused_by_name(string name, string why)
    {
        // The manifest lists no assets, so a bad name must be refused even when nothing refers to
        // that entry.
        const string manifest = "{\"name\":\"x\",\"assets\":[]}";
        var zip = ZipOf(("manifest.json", manifest), (name, "{}"));
        Assert.Null(Bundle.Open(new MemoryStream(zip), out var error, options));
        Assert.Contains(why, error);
        // The name has to appear exactly as given, including the raw control character.
        Assert.Contains(name, error);
    }

    [Fact]
    public void Mutated_tree_bytes_give_trees_or_an_error_text() =>
        Fuzz.Mutated(ValidTree(), seed: 31, iterations: 500, TreeLoadsOrRefuses);

    [Fact]
    public void Hostile_values_in_a_tree_give_trees_or_an_error_text() =>
        JsonFuzz.Mutated(Encoding.UTF8.GetString(ValidTree()), seed: 32, iterations: 800, json => TreeLoadsOrRefuses(Encoding.UTF8.GetBytes(json)));

    /// <summary>
    /// There is no catch here: ObjectTree.Load must report failure through error, so an exception
    /// of any type fails the test.
    /// </summary>
    static void TreeLoadsOrRefuses(byte[] json)
    {
        var trees = ObjectTree.Load(json, treeOptions, out var error);
        Assert.True(trees != null || !string.IsNullOrEmpty(error));
    }

    /// <summary>UTF-8 bytes of <paramref name="text"/> with every '¤' turned into a byte that is not UTF-8.</summary>
    static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text).SelectMany(b => b == 0xA4 ? new byte[] { 0xB8 } : b == 0xC2 ? [] : [b]).ToArray();

    /// <summary>
    /// The second column is a fragment of the expected error, or null if the tree must load. A bad
    /// byte in an object name or a field key makes the tree "unreadable", while one in a field
    /// value gives an error that names the field.
    /// </summary>
    public static TheoryData<string, string?> BrokenTrees => new()
    {
        { """{"format":"brennik.objects","version":"1","objects":[]}""", "version" },
        { """{"format":"brennik.objects","objects":[{"name":"A","layer":""}]}""", "layer must be 0 to 31" },
        { """{"format":"brennik.objects","objects":[{"name":"A","layer":{}}]}""", "layer must be 0 to 31" },
        { """{"format":"brennik.objects","objects":[{"name":"A¤"}]}""", "unreadable" },
        { """{"format":"brennik.objects","objects":[{"name":"A","components":[{"type":"Marker","fields":{"Label¤":1}}]}]}""", "unreadable" },
        { """{"format":"brennik.objects","objects":[{"name":"A","components":[{"type":"Marker","fields":{"Label":"¤"}}]}]}""", "Label" },
        // A component index that is not a number counts as the first.
        { """{"format":"brennik.objects","objects":[{"name":"A","components":[{"type":"Marker","fields":{"Partner":{"ref":"/A","index":"x"}}}]}]}""", null },
    };

    [Theory]
    [MemberData(nameof(BrokenTrees))]
    public void Trees_that_once_threw_give_an_error_text(string json, string? expected)
    {
        // Bytes works byte by byte: "A¤" is 41 C2 A4 in UTF-8, C2 is dropped and A4 becomes B8,
        // leaving 41 B8, a continuation byte with no lead. Other characters containing C2 or A4
        // would change too, for example "ä" (C3 A4), so keep new rows to ASCII and '¤'.
        var trees = ObjectTree.Load(Bytes(json), treeOptions, out var error);
        if (expected == null) Assert.True(trees != null, error);
        else
        {
            Assert.Null(trees);
            Assert.Contains(expected, error);
        }
    }

    /// <summary>
    /// Works like the tree table: an error fragment, or null where the bundle must open. A format
    /// in quotes is refused even though its text is a whole number.
    /// </summary>
    public static TheoryData<string, string?> BrokenManifests => new()
    {
        { """{"format":"1","name":"x","assets":[]}""", "format is not a whole number" },
        { """{"format":{},"name":"x","assets":[]}""", "format is not a whole number" },
        { """{"name":"x¤","assets":[]}""", "unreadable" },
        // A size that is not a number is as good as none.
        { """{"name":"x","assets":[{"name":"n","type":"text","path":"texts/n.txt","size":{"type":"int"}}]}""", null },
    };

    [Theory]
    [MemberData(nameof(BrokenManifests))]
    public void Manifests_that_once_threw_give_an_error_text(string manifest, string? expected)
    {
        var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            using (var w = zip.CreateEntry("manifest.json").Open()) w.Write(Bytes(manifest));
            // Written for every row, although only the last manifest lists it. That row must open,
            // so its asset needs real bytes. The manifest's stream is closed first because only
            // one entry may be open at a time.
            using (var w = zip.CreateEntry("texts/n.txt").Open()) w.Write("note"u8);
        }
        var bundle = Bundle.Open(new MemoryStream(output.ToArray()), out var error, options);
        if (expected == null) Assert.True(bundle != null, error);
        else
        {
            Assert.Null(bundle);
            Assert.Contains(expected, error);
        }
    }

    [Fact]
    public void A_zip_whose_end_record_miscounts_its_entries_is_refused_as_corrupt()
    {
        var zip = ValidBundle();
        // The end-of-central-directory record is the last 22 bytes (no comment): entry counts at 8 and 10.
        zip[^14]++;
        // Counted from the end, 22 - 14 = 8 and 22 - 12 = 10, the low bytes of the two
        // little-endian counts. Raising both keeps them equal to each other, so the error only
        // shows when they are compared with the entries actually listed.
        zip[^12]++;
        Assert.Null(Bundle.Open(new MemoryStream(zip), out var error, options));
        Assert.Contains("corrupt or truncated zip", error);
    }

    /// <summary>
    /// Builds just the signature and the header chunk: 8 + 4 + 4 + 13 + 4 = 33 bytes, with the
    /// big-endian width at 16 and height at 20. The bytes after the height, including the checksum,
    /// stay zero, and there is no image data.
    /// </summary>
    static byte[] Png(uint width, uint height)
    {
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    /// <summary>A bundle of the engine's own asset types, read with their real loaders.</summary>
    static byte[] MediaBundle()
    {
        var clip = new Brennik.Engine.Animation.AnimationClip { Name = "deal", Length = 1 }
            .Curve("", "position", new Brennik.Engine.Animation.Keyframe(0, 0, 0, 0), new Brennik.Engine.Animation.Keyframe(1, 1, 0, 0));
        var animator = new Brennik.Engine.Animation.AnimatorController
        {
            Name = "door",
            States = { new Brennik.Engine.Animation.AnimatorStateInfo { Name = "idle", Clip = clip } },
        };
        // Assets are given as raw bytes with a type name. The type also decides the stored path,
        // so "tone" of type "sound" becomes sounds/tone.wav; the entry names in the mutation test
        // below rely on this.
        var bytes = new BundleWriter("media", "scene")
            .AddAsset("tone", "sound", Brennik.Engine.Tests.Audio.WavBuilder.Pcm(8000, 1, 16, 32))
            .AddAsset("deal", "clip", Encoding.UTF8.GetBytes(clip.ToJson()))
            .AddAsset("door", "animator", Encoding.UTF8.GetBytes(animator.ToJson()))
            .AddAsset("cover", "picture", Png(64, 32))
            .AddText("rules", "Würfle zweimal.")
            .ToBytes(out var error);
        Assert.True(bytes != null, error);
        return bytes!;
    }

    /// <summary>
    /// Loads each listed asset as well, so damage that only shows on loading is also covered.
    /// PictureAsset.Decode throws InvalidDataException for a bad size, but only ContentException is
    /// accepted here, so the bundle layer has to translate it.
    /// </summary>
    static void MediaReadsOrRefuses(byte[] zip)
    {
        try
        {
            var bundle = BundleReader.Read(new MemoryStream(zip), null, new BundleReadOptions());
            foreach (var info in bundle.Manifest.Assets)
                if (bundle.LoadAsset(info.Name, info.Type) is PictureAsset picture) Assert.True(picture.Width > 0 && picture.Height >= 0, picture.Width + "x" + picture.Height);
        }
        catch (ContentException ex) { Assert.False(string.IsNullOrWhiteSpace(ex.Message)); }
    }

    [Theory]
    [InlineData("sounds/tone.wav", 91UL)]
    [InlineData("clips/deal.json", 92UL)]
    [InlineData("animators/door.json", 93UL)]
    [InlineData("pictures/cover.png", 94UL)]
    [InlineData("texts/rules.txt", 95UL)]
    public void Mutated_assets_of_the_engine_types_give_a_bundle_or_an_error_text(string entry, ulong seed)
    {
        var valid = MediaBundle();
        Assert.NotNull(BundleReader.Read(new MemoryStream(valid), null, new BundleReadOptions()));
        Fuzz.Mutated(ReadEntry(valid, entry), seed, 300, bytes => MediaReadsOrRefuses(WithEntry(valid, entry, _ => bytes)));
    }

    /// <summary>
    /// The first two rows exceed the range of a signed 32-bit integer and would turn negative if
    /// simply cast: 0xFFFFFFFF becomes -1. The third has a width of zero.
    /// </summary>
    [Theory]
    [InlineData(0xFFFFFFFFu, 32u)]
    [InlineData(64u, 0x80000000u)]
    [InlineData(0u, 32u)]
    public void A_picture_whose_header_gives_no_usable_size_is_refused(uint width, uint height)
    {
        var ex = Assert.Throws<InvalidDataException>(() => PictureAsset.Decode("cover", Png(width, height)));
        Assert.Contains("size", ex.Message);
    }

    [Fact]
    public void A_jpeg_whose_frame_header_gives_no_width_is_refused()
    {
        // SOI, then a baseline start-of-frame: length 17, 8 bits, height 32, width 0.
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xC0, 0, 17, 8, 0, 32, 0, 0, 3, 1, 0x11, 0, 2, 0x11, 0, 3, 0x11, 0];
        var ex = Assert.Throws<InvalidDataException>(() => PictureAsset.Decode("cover", jpeg));
        Assert.Contains("width 0", ex.Message);
        // Bytes 9 and 10 hold the big-endian width, so this makes it 0 × 256 + 48 = 48. The
        // otherwise identical header is now accepted, which proves that the zero width alone
        // caused the refusal.
        jpeg[10] = 48;
        Assert.Equal((48, 32), (PictureAsset.Decode("cover", jpeg).Width, PictureAsset.Decode("cover", jpeg).Height));
    }

    [Fact]
    public void An_entry_that_states_a_size_far_beyond_its_bytes_is_refused_without_taking_that_memory()
    {
        const uint claimed = 400u * 1024 * 1024;
        var zip = ZipOf(("manifest.json", "{\"name\":\"x\",\"assets\":[{\"name\":\"n\",\"type\":\"text\",\"path\":\"texts/n.txt\"}]}"), ("texts/n.txt", "note"));
        // Both the local header (size at 22) and the central directory (size at 24) state the false size.
        for (int i = 0; i + 4 <= zip.Length; i++)
        {
            uint signature = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i));
            int at = signature == 0x04034b50 ? i + 22 : signature == 0x02014b50 ? i + 24 : -1;
            // Only "note" is 4 bytes long, so the size check picks out its two headers and leaves
            // the manifest's alone. A position without either signature gives -1 and is skipped.
            if (at < 0 || System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(at)) != 4) continue;
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(at), claimed);
        }
        // This counter only grows, so a large buffer shows up even if it has been collected since.
        // It covers the calling thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(Bundle.Open(new MemoryStream(zip), out var error, options));
        long taken = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains("texts/n.txt", error);
        // The limit of 64 MiB leaves room for normal reading but lies far below the claimed 400
        // MiB, so allocating by the stated size would fail here.
        Assert.InRange(taken, 0, 64L * 1024 * 1024);
    }

    /// <summary>
    /// Each object adds two JSON levels, itself and its children array, so with the outer object
    /// and array a depth of 400 gives 802 levels and 5000 gives 10002.
    /// </summary>
    [Theory]
    [InlineData(400)]
    [InlineData(5000)]
    public void Objects_nested_deeply_load_or_are_refused(int depth)
    {
        var json = new StringBuilder("{\"format\":\"brennik.objects\",\"objects\":[");
        for (int i = 0; i < depth; i++) json.Append("{\"name\":\"n\",\"children\":[");
        for (int i = 0; i < depth; i++) json.Append("]}");
        json.Append("]}");
        // Both loading and refusal pass. Unbounded recursion would not: a stack overflow cannot be
        // caught in .NET and ends the whole test process.
        Fuzz.Within(() => TreeLoadsOrRefuses(Encoding.UTF8.GetBytes(json.ToString())), () => depth + " levels");
    }
}
