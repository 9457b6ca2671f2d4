namespace Brennik.App.Content;

/// <summary>State of the file the download queue is working on.</summary>
public enum DownloadStatus
{
    /// <summary>Nothing is running.</summary>
    undef = 0,
    /// <summary>The current file arrived and passed its check.</summary>
    completed = 1,
    /// <summary>A request is running.</summary>
    activ = 2,
    /// <summary>The current attempt failed.</summary>
    error = 3,
    /// <summary>Waiting for the network.</summary>
    wait = 4,
}
