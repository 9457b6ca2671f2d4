using Brennik.Engine.Hosting;
using Brennik.Engine.Storage;

namespace Brennik.App.Content;

/// <summary>
/// The saved copy written on a worker from the live records (the queue's save when it empties, files
/// found to be the listed version): written and flushed beside the saved copy, with a handle held on the
/// copy it replaces, as an update's worker does. The main thread renames it into place while the
/// catalogue's change count stands at <see cref="Changes"/>; otherwise what the worker read may have been
/// half changed, and the copy is removed (<see cref="Release"/>).
/// </summary>
internal sealed class WorkerSave
{
    WorkerSave(string path, int changes, Task<FileStream?> work)
    {
        Path = path;
        Changes = changes;
        Work = work;
    }

    /// <summary>The saved copy this one replaces.</summary>
    public string Path { get; }

    /// <summary>Where the worker writes it: beside <see cref="Path"/>, so the rename never crosses disks.</summary>
    public string Staged => StagedPathFor(Path);

    /// <summary>The catalogue's change count when the worker began.</summary>
    public int Changes { get; }

    /// <summary>Ends with the handle on the copy replaced (null when there was none), or faults when the copy could not be made.</summary>
    public Task<FileStream?> Work { get; }

    public static string StagedPathFor(string savePath) => savePath + ".save" + SafeFile.TempSuffix;

    /// <summary>
    /// Begins writing <paramref name="catalogue"/> (the live records, read on the worker) to the staged
    /// copy of <paramref name="path"/>; the run counts as outside work until it ends, so an idle window
    /// takes the result in its next frame.
    /// </summary>
    public static WorkerSave Start(string path, CatalogueRecords catalogue, string locale, int changes)
    {
        var outside = Runtime.Current?.BeginOutsideWork();
        string staged = StagedPathFor(path);
        var work = Task.Run(() =>
        {
            try
            {
                WriteStaged(staged, catalogue, locale);
                return Hold(path);
            }
            finally { outside?.Dispose(); }
        });
        return new WorkerSave(path, changes, work);
    }

    /// <summary>
    /// Writes a prepared copy of <paramref name="catalogue"/> at <paramref name="staged"/> and flushes it to
    /// disk, so the rename that puts it in place later has nothing left to write; throws when the disk refuses.
    /// The same write as <see cref="SafeFile.TryWrite(string, Action{Stream}, out string?)"/>'s, without the rename.
    /// </summary>
    public static void WriteStaged(string staged, CatalogueRecords catalogue, string locale) =>
        SafeFile.WriteFlushed(staged, stream => ListMerge.WriteSavedCopy(catalogue, locale, stream));

    /// <summary>
    /// A handle on the saved copy at <paramref name="path"/>, so that renaming the prepared copy over it on
    /// the main thread only unlinks it and the blocks are freed where the handle is closed; null when there is none.
    /// </summary>
    public static FileStream? Hold(string path)
    {
        try { return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Waits for the worker and removes what it left (the staged copy, the handle): its copy is not used.</summary>
    public void Release()
    {
        try { Work.Wait(); }
        catch (AggregateException) { }
        if (Work.IsCompletedSuccessfully) Work.Result?.Dispose();
        Paths.TryDelete(Staged);
    }
}
