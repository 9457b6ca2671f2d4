namespace Brennik.App.Content;

/// <summary>
/// The files waiting to be fetched, in the order they will run, and which of them runs. A normal file
/// goes to the end; a high-priority file directly behind the running one (or to the front when nothing
/// runs), so two high-priority files queued one after the other run in reverse order. Only the first
/// entry is ever started. Plain data: the <see cref="Downloader"/> drives it.
/// </summary>
public sealed class DownloadQueue
{
    readonly List<Download> entries = new();

    /// <summary>The entries in order, the running one included.</summary>
    public List<Download> Entries => entries;

    /// <summary>Index of the running entry; -1 when none.</summary>
    public int CurrentIndex { get; private set; } = -1;

    public int Count => entries.Count;

    /// <summary>The running entry, or null.</summary>
    public Download? Current => CurrentIndex >= 0 && CurrentIndex < entries.Count ? entries[CurrentIndex] : null;

    public bool IsCurrent(Download d) => ReferenceEquals(Current, d);

    /// <summary>
    /// The entry <paramref name="k"/> places behind the running one (0: the next to run), as the queue
    /// stands now; null when none runs or none is there.
    /// </summary>
    public Download? Behind(int k) => Current != null && CurrentIndex + 1 + k < entries.Count ? entries[CurrentIndex + 1 + k] : null;

    public void Add(Download d, bool highPrio)
    {
        d.highPrio = highPrio;
        if (highPrio) entries.Insert(CurrentIndex + 1, d);
        else entries.Add(d);
    }

    /// <summary>Makes the first entry the running one; null when the queue is empty.</summary>
    public Download? StartFirst()
    {
        if (entries.Count == 0) return null;
        CurrentIndex = 0;
        return entries[0];
    }

    /// <summary>The running entry leaves the queue; nothing runs until <see cref="StartFirst"/>.</summary>
    public void RemoveCurrent()
    {
        if (Current != null) entries.RemoveAt(CurrentIndex);
        CurrentIndex = -1;
    }

    /// <summary>
    /// Takes out the other entries for the same place and checksum as <paramref name="d"/> (queued again
    /// while it ran), last first; the running entry keeps its place.
    /// </summary>
    public List<Download> TakeCopiesOf(Download d)
    {
        var copies = new List<Download>();
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var other = entries[i];
            if (ReferenceEquals(other, d) || other.pathLocal != d.pathLocal || other.checksum != d.checksum) continue;
            entries.RemoveAt(i);
            if (i < CurrentIndex) CurrentIndex--;
            copies.Add(other);
        }
        return copies;
    }

    /// <summary>
    /// Takes out the entries of package <paramref name="packageID"/>, in order; <paramref name="wasRunning"/>
    /// tells whether the running one was among them (then nothing runs until <see cref="StartFirst"/>).
    /// </summary>
    public List<Download> TakeOfPackage(string packageID, out bool wasRunning)
    {
        var taken = new List<Download>();
        wasRunning = false;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].packageID != packageID) continue;
            taken.Add(entries[i]);
            if (i == CurrentIndex) wasRunning = true;
        }
        if (taken.Count == 0) return taken;
        var current = Current;
        entries.RemoveAll(d => d.packageID == packageID);
        CurrentIndex = current != null && !wasRunning ? entries.IndexOf(current) : -1;
        return taken;
    }

    /// <summary>Empties the queue and answers what it held, in order.</summary>
    public Download[] TakeAll()
    {
        var all = entries.ToArray();
        entries.Clear();
        CurrentIndex = -1;
        return all;
    }
}
