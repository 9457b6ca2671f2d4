namespace Brennik.App.Content;

/// <summary>
/// Each id's first place in a package list, for workers to look up while nobody changes it. Made in two
/// steps: the ids' hash codes on workers (reading every id's text, the part that costs: the records of
/// a catalogue lie all over the heap), then an open table of places filled on one thread from those codes
/// alone, which reads an id's text again only when two codes are equal. The codes are the runtime's
/// string hashes, seeded per process, so a list cannot be made to collide on purpose.
/// </summary>
internal sealed class IdPlaces
{
    readonly List<PackageData> packages;
    readonly int[] hashes;
    // Place + 1 of the package whose id a slot holds; 0 for an empty slot.
    readonly int[] slots;
    readonly int mask;

    public IdPlaces(List<PackageData> packages, int workers)
    {
        this.packages = packages;
        int count = packages.Count;
        hashes = new int[count];
        const int block = 1024;
        if (workers < 2 || MergeWorkers.BlocksOf(count, block) < 2) Hash(0, count);
        else new MergeWorkers(workers, 0).ForBlocks(count, block, (_, from, to) => Hash(from, to));
        // At most half full, so a probe ends soon.
        int size = 16;
        while (size < count * 2) size *= 2;
        slots = new int[size];
        mask = size - 1;
        for (int i = 0; i < count; i++)
        {
            int h = hashes[i];
            int at = h & mask;
            while (true)
            {
                int held = slots[at] - 1;
                if (held < 0)
                {
                    slots[at] = i + 1;
                    break;
                }
                // An id twice keeps its first place.
                if (hashes[held] == h && string.Equals(packages[held].id, packages[i].id, StringComparison.Ordinal)) break;
                at = (at + 1) & mask;
            }
        }
    }

    void Hash(int from, int to)
    {
        for (int i = from; i < to; i++) hashes[i] = string.GetHashCode(packages[i].id);
    }

    /// <summary>The first place of <paramref name="id"/>, or false.</summary>
    public bool TryGetValue(string id, out int place)
    {
        int h = string.GetHashCode(id);
        for (int at = h & mask; ; at = (at + 1) & mask)
        {
            place = slots[at] - 1;
            if (place < 0) return false;
            if (hashes[place] == h && string.Equals(packages[place].id, id, StringComparison.Ordinal)) return true;
        }
    }
}
