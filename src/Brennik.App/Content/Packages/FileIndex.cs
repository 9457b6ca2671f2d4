namespace Brennik.App.Content;

/// <summary>
/// A package's files by file name while one list line is merged into it: the first file of each name,
/// part by part, as <see cref="PackageData"/> searches. A package of a few files (nearly all of them) is
/// searched in a small array that one merge reuses for every line; only a large one gets a dictionary,
/// so a package of tens of thousands of files still merges in linear time, and 10,000 small ones build
/// no dictionary at all.
/// </summary>
internal sealed class FileIndex
{
    const int Small = 16;

    readonly (string Name, int Part, PackageResource Resource)[] small = new (string, int, PackageResource)[Small];
    // A cheap key of each name in the small array (length and two characters), and one bit per key held:
    // a name whose bit is not set is not there (most asks, for a new file), and only a name with its key is
    // compared as text.
    readonly int[] keys = new int[Small];
    ulong held;
    int count;
    Dictionary<string, (int Part, PackageResource Resource)>? large;
    // The last name asked for and not found in the small array: a merge sets a file it did not find right
    // after (a new file), which then needs no second search.
    string? missed;

    /// <summary>Indexes the files of <paramref name="parts"/>, with room for <paramref name="room"/> more.</summary>
    public void Fill(List<PackagePart> parts, int room)
    {
        missed = null;
        Array.Clear(small, 0, count);
        count = 0;
        held = 0;
        int files = room;
        foreach (var part in parts) files += part.resources.Count;
        large = files > Small ? new Dictionary<string, (int, PackageResource)>(files, StringComparer.Ordinal) : null;
        for (int p = 0; p < parts.Count; p++)
            foreach (var r in parts[p].resources) TryAdd(r.filename, p, r);
    }

    public bool TryGetValue(string name, out (int Part, PackageResource Resource) hit)
    {
        if (large != null) return large.TryGetValue(name, out hit);
        int at = Find(name);
        missed = at < 0 ? name : null;
        hit = at < 0 ? default : (small[at].Part, small[at].Resource);
        return at >= 0;
    }

    /// <summary>Where the file of <paramref name="name"/> is now (replacing what was indexed for the name).</summary>
    public void Set(string name, int part, PackageResource resource)
    {
        if (large != null)
        {
            large[name] = (part, resource);
            return;
        }
        bool absent = ReferenceEquals(name, missed);
        missed = null;
        int at = absent ? -1 : Find(name);
        if (at >= 0) small[at] = (name, part, resource);
        else Add(name, part, resource);
    }

    void TryAdd(string name, int part, PackageResource resource)
    {
        if (large != null) large.TryAdd(name, (part, resource));
        else if (Find(name) < 0) Add(name, part, resource);
    }

    void Add(string name, int part, PackageResource resource)
    {
        missed = null;
        if (count == Small)
        {
            // More files than the line promised (a caller without a count): a dictionary from here on.
            large = new Dictionary<string, (int, PackageResource)>(Small * 2, StringComparer.Ordinal);
            for (int i = 0; i < count; i++) large.Add(small[i].Name, (small[i].Part, small[i].Resource));
            Array.Clear(small, 0, count);
            count = 0;
            held = 0;
            large.Add(name, (part, resource));
            return;
        }
        int key = KeyOf(name);
        held |= 1UL << key;
        keys[count] = key;
        small[count++] = (name, part, resource);
    }

    int Find(string name)
    {
        int key = KeyOf(name);
        if ((held & (1UL << key)) == 0) return -1;
        for (int i = 0; i < count; i++)
        {
            if (keys[i] != key) continue;
            string other = small[i].Name;
            if (ReferenceEquals(other, name) || other.AsSpan().SequenceEqual(name)) return i;
        }
        return -1;
    }

    /// <summary>A key from 0 to 63 of a name: equal names have equal keys.</summary>
    static int KeyOf(string name)
    {
        int n = name.Length;
        return n == 0 ? 0 : (n * 7 + name[0] + name[n - 1] * 3) & 63;
    }
}
