using Brennik.App.Content;
using Brennik.Engine.Storage;

namespace Brennik.App.Tests.Content;

/// <summary>
/// The saved copy made in ranges on several workers is the one-thread writer's copy, byte for byte, and
/// a write that fails part way leaves the copy on disk as it was.
/// </summary>
public class SavedCopyTextTests
{
    // Texts with every escape, lone and paired surrogates and other scripts; the fixture's packages cycle
    // through them so they land at the ends and starts of ranges as well as inside.
    static readonly string[] Texts =
    [
        "", "plain", "a|b", "¬x¬", "back\\slash\\", "two\nlines\r", "lone high \ud83d", "\udc00 lone low", "pair \ud83d\ude00 end",
        "Mühle Straße €", "\\!\\/\\n", "\ud800\ud800",
    ];

    static CatalogueRecords Fixture()
    {
        var sections = new List<SectionData> { new("", ""), new("family", "Familie|¬"), new("lone\ud800", "\udfff") };
        var packages = new List<PackageData>();
        for (int i = 0; i < 60; i++)
        {
            string text = Texts[i % Texts.Length];
            var p = new PackageData { id = "game_" + i + (i % 7 == 0 ? text : ""), section = i % 3 == 0 ? "family" : text, title = text + i, prio = i - 30 };
            // Packages without parts, with empty parts, and one with far more files than all the others of its range.
            int parts = i % 5 == 0 ? 0 : 1 + i % 3;
            int files = i == 31 ? 120 : i % 4;
            for (int part = 0; part < parts; part++)
            {
                var pp = new PackagePart(part == 1 ? "" : Texts[(i + part) % Texts.Length]);
                for (int f = 0; f < files; f++)
                    pp.resources.Add(new PackageResource(p.id, "f" + part + "_" + f + Texts[(i + f) % Texts.Length], (ulong)(i * 1000 + f),
                        (ResourceType)(f % 6), Texts[f % Texts.Length], f % 2 == 0 ? "" : "c2"));
                p.parts.Add(pp);
            }
            packages.Add(p);
        }
        return new CatalogueRecords(sections, packages);
    }

    [Fact]
    public void Ranges_made_on_any_number_of_workers_give_the_one_thread_bytes()
    {
        var catalogue = Fixture();
        byte[] one = SavedCopyText.Bytes(catalogue, "de|\ud800", workers: 1, packagesPerRange: 1);
        using (var stream = new MemoryStream())
        {
            SavedCopyText.Write(catalogue, "de|\ud800", stream, 64, workers: 1, packagesPerRange: 1);
            Assert.Equal(one, stream.ToArray());
        }
        foreach (int packagesPerRange in new[] { 1, 7, 25 })
        {
            for (int workers = 2; workers <= 5; workers++)
            {
                string tag = workers + " workers, " + packagesPerRange + " packages per range";
                Assert.True(SavedCopyText.Split(catalogue, workers, packagesPerRange).Count > 1, tag + ": one range");
                Assert.True(one.AsSpan().SequenceEqual(SavedCopyText.Bytes(catalogue, "de|\ud800", workers, packagesPerRange)), tag + ": bytes");
                using var stream = new MemoryStream();
                SavedCopyText.Write(catalogue, "de|\ud800", stream, 64, workers, packagesPerRange);
                Assert.True(one.AsSpan().SequenceEqual(stream.ToArray()), tag + ": stream");
            }
        }
        // No packages, or sections only: one range whatever the workers.
        var sectionsOnly = new CatalogueRecords(catalogue.Sections, []);
        Assert.Equal(SavedCopyText.Bytes(sectionsOnly, "de", 1, 1), SavedCopyText.Bytes(sectionsOnly, "de", 4, 1));
    }

    /// <summary>A file stream that fails once it would hold more than <c>failAfter</c> bytes, as a full disk does.</summary>
    sealed class FailingStream(Stream inner, long failAfter) : Stream
    {
        long taken;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => taken;
        public override long Position { get => taken; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (taken + buffer.Length > failAfter) throw new IOException("No space left on device");
            inner.Write(buffer);
            taken += buffer.Length;
        }
    }

    [Fact]
    public void A_write_that_fails_part_way_leaves_the_old_copy_and_no_temporary_file()
    {
        var catalogue = Fixture();
        byte[] full = SavedCopyText.Bytes(catalogue, "de", 1, 1);
        string folder = Path.Combine(Path.GetTempPath(), "brennik-savedcopy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, "brennik_de_android" + PackageList.fileExtension);
            byte[] old = [0xFF, 0xFE, (byte)'o', 0, (byte)'l', 0, (byte)'d', 0];
            File.WriteAllBytes(path, old);
            // At the mark, inside the first range, at a range's end, near the end; one and several workers.
            foreach (long failAfter in new long[] { 0, 100, full.Length / 2, full.Length - 1 })
                foreach (int workers in new[] { 1, 4 })
                {
                    bool written = SafeFile.TryWrite(path, stream => SavedCopyText.Write(catalogue, "de", new FailingStream(stream, failAfter), 64, workers, 8), out string? error);
                    Assert.False(written);
                    Assert.Contains("No space left on device", error);
                    Assert.Equal(old, File.ReadAllBytes(path));
                    Assert.False(File.Exists(SafeFile.TempPathFor(path)));
                }
            // And one that goes through replaces it whole.
            Assert.True(SafeFile.TryWrite(path, stream => SavedCopyText.Write(catalogue, "de", stream, 64, 4, 8), out _));
            Assert.Equal(full, File.ReadAllBytes(path));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_range_that_fails_fails_the_copy()
    {
        // A record broken in the last range (a catalogue changed under a worker's read ends so): the
        // failure reaches the caller, on either path, and the other ranges are waited for and freed.
        var catalogue = Fixture();
        catalogue.Packages[^1].parts.Add(null!);
        foreach (int workers in new[] { 1, 3 })
        {
            Assert.Throws<NullReferenceException>(() => SavedCopyText.Bytes(catalogue, "de", workers, 8));
            Assert.Throws<NullReferenceException>(() => SavedCopyText.Write(catalogue, "de", Stream.Null, 64, workers, 8));
        }
    }
}
