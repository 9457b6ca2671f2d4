using Brennik.Engine.Storage;

namespace Brennik.App.Content;

/// <summary>
/// The saved copy of a merge applied on this thread, written beside the saved copy while the merge is
/// applied: its text is made from the merged records on the pool's workers (this thread helping), and
/// written in order as it is made and flushed on a worker while this thread makes the plan and applies
/// the records. The apply changes no text of the copy (the live records take exactly the merged data),
/// but it does put live files into the merged records' lists, so it waits for the text first
/// (<see cref="WaitTextMade"/>). The rename into place stays with the caller, once the copy is flushed
/// (<see cref="Finish"/>).
/// </summary>
internal sealed class SavedCopyStage
{
    readonly SavedCopyText.Prepared text;
    readonly Task<FileStream?> work;

    SavedCopyStage(string staged, SavedCopyText.Prepared text, Task<FileStream?> work)
    {
        Staged = staged;
        this.text = text;
        this.work = work;
    }

    /// <summary>Where the copy is written: beside the saved copy, so the rename never crosses disks.</summary>
    public string Staged { get; }

    /// <summary>The staged name of the saved copy at <paramref name="savePath"/>.</summary>
    public static string StagedPathFor(string savePath) => savePath + ".apply" + SafeFile.TempSuffix;

    /// <summary>
    /// Begins the copy of <paramref name="catalogue"/> (the merged records) for the saved copy at
    /// <paramref name="path"/>; null, with nothing left on disk, when the file cannot be made there.
    /// </summary>
    public static SavedCopyStage? Begin(string path, CatalogueRecords catalogue, string locale)
    {
        string staged = StagedPathFor(path);
        FileStream file;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            file = new FileStream(staged, FileMode.Create, FileAccess.Write, FileShare.None);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Paths.TryDelete(staged);
            return null;
        }
        var text = SavedCopyText.Prepare(catalogue, locale);
        // As SafeFile writes: the disk's write-back starts as the file is written, so the flush waits for the last part only.
        var work = Task.Run(() =>
        {
            using (file)
            {
                text.WriteTo(new WriteBackStream(file));
                file.Flush(flushToDisk: true);
            }
            // A handle on the copy it replaces: the rename then only unlinks it (see WorkerSave.Hold).
            return WorkerSave.Hold(path);
        });
        return new SavedCopyStage(staged, text, work);
    }

    /// <summary>Helps make the text and returns once it is made: from then on the merged records may change.</summary>
    public void WaitTextMade() => text.MakeAll();

    /// <summary>
    /// Waits until the copy is written and flushed: true with the handle on the copy it replaces (or null);
    /// false, with the staged file removed, when the disk refused. A failure of another kind is rethrown.
    /// </summary>
    public bool Finish(out FileStream? replaced)
    {
        replaced = null;
        try
        {
            replaced = work.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Paths.TryDelete(Staged);
            return false;
        }
        catch
        {
            Paths.TryDelete(Staged);
            throw;
        }
        finally { text.Dispose(); }
    }

    /// <summary>Gives the copy up: waits for the worker and removes what it left.</summary>
    public void Release()
    {
        try
        {
            if (Finish(out var replaced)) replaced?.Dispose();
        }
        catch (Exception) { } // given up: what failed it no longer matters
        Paths.TryDelete(Staged);
    }
}
