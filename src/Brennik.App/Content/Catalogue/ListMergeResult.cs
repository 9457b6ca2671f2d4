using Brennik.Engine.Logging;

namespace Brennik.App.Content;

/// <summary>What <see cref="ListMerge.Merge"/> decided; the app applies it on the main thread.</summary>
public sealed class ListMergeResult
{
    /// <summary>False when the text was empty or not a list: nothing may change, and the update reports a failure.</summary>
    public bool Accepted { get; init; }

    /// <summary>The accepted list's version (0 when refused).</summary>
    public int Version { get; init; }

    /// <summary>The catalogue after the merge (the input's records, unchanged, when refused).</summary>
    public required CatalogueRecords Catalogue { get; init; }

    /// <summary>Local copies to delete: files no longer listed, and every file of a package no longer listed.</summary>
    public List<PackageFile> FilesToDelete { get; } = new();

    /// <summary>Packages no longer listed; their folders go once empty.</summary>
    public List<string> RemovedPackages { get; } = new();

    /// <summary>
    /// True when this list ends a merge (the saved copy or the bundle list): unlisted packages are gone
    /// and the update reports. False after the catalogue-text list, which leaves them marked, not removed.
    /// </summary>
    public bool Completed { get; init; }

    /// <summary>True when the saved copy should be written now (after the bundle list).</summary>
    public bool SaveCopy { get; init; }

    /// <summary>The log lines of the merge in order, for the caller to write (the merge itself writes nothing).</summary>
    public List<(LogLevel Level, string Message)> Messages { get; } = new();
}
