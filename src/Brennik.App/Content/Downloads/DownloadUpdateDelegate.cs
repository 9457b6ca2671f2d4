namespace Brennik.App.Content;

/// <summary>
/// Progress and completion of one queued file: (bytes so far, false) while bytes arrive; after each attempt
/// (bytes, true) when the file arrived and passed its check, (0, false) when another attempt follows, and
/// (0, true) when the file was given up or dropped from the queue.
/// </summary>
public delegate void DownloadUpdateDelegate(ulong _bytesDownloaded, string packageID, bool _finished);
