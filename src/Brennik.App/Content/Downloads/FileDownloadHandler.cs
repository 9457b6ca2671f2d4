using Brennik.Engine.Logging;
using Brennik.Engine.Net;

namespace Brennik.App.Content;

/// <summary>
/// The app's side of one streamed request. The engine writes the body into <see cref="filepath"/> on a
/// worker thread and tells this handler, on the main thread, how long the body is, how many bytes are in
/// the file so far, and when the request ended. The handler does no reading or writing itself; only
/// <see cref="Cancel"/> touches the disk, to remove the partial file.
/// </summary>
public sealed class FileDownloadHandler : IDownloadHandler
{
    /// <summary>Size of the file once complete, as announced by the server; -1 until known.</summary>
    public long expected = -1;

    /// <summary>Bytes in the file so far (a resumed answer counts the bytes kept from before).</summary>
    public long received;

    /// <summary>The file the body goes to.</summary>
    public string filepath;

    /// <summary>Set by <see cref="Cancel"/>; no more progress is taken after it.</summary>
    public bool canceled;

    IDownloadRequest? request;

    /// <param name="bufferSize">Size of the receive buffer the engine reads the body through.</param>
    /// <param name="filePath">Where the body is written.</param>
    public FileDownloadHandler(int bufferSize, string filePath)
    {
        BufferSize = bufferSize;
        filepath = filePath;
    }

    public int BufferSize { get; }

    /// <summary>True once the request reported its end.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>The request that feeds this handler; <see cref="Cancel"/> stops it.</summary>
    public void Attach(IDownloadRequest _request) => request = _request;

    public void ReceiveContentLength(long length) => expected = length;

    /// <summary>Takes the number of bytes now in the file; false once cancelled (the caller stops reporting).</summary>
    public bool ReceiveData(long bytesInFile)
    {
        if (canceled) return false;
        received = bytesInFile;
        return true;
    }

    /// <summary>The request ended; <see cref="received"/> holds its final count.</summary>
    public void CompleteContent() => IsComplete = true;

    /// <summary>0 while no length was announced, else the fraction received.</summary>
    public float GetProgress() => expected <= 0 ? 0f : (float)((double)received / expected);

    /// <summary>Stops the request and removes the partial file. A second call does nothing.</summary>
    public void Cancel()
    {
        if (canceled) return;
        canceled = true;
        request?.Cancel();
        DeleteFile(filepath);
    }

    void IDownloadHandler.OnProgress(WebRequest request) => Take(request);

    void IDownloadHandler.OnCompleted(WebRequest request)
    {
        // The last bytes may arrive together with the end, so the count is read once more here.
        Take(request);
        CompleteContent();
    }

    void Take(WebRequest request)
    {
        if (request is WebDownload file)
        {
            if (file.TotalLength >= 0) ReceiveContentLength(file.TotalLength);
            ReceiveData(file.BytesSoFar);
        }
        else
        {
            if (request.ContentLength >= 0) ReceiveContentLength(request.ContentLength);
            ReceiveData(request.DownloadedBytes);
        }
    }

    /// <summary>Deletes a file if it is there (a large one's blocks are freed on the <see cref="FileLane"/>); a failure is logged, never thrown.</summary>
    internal static void DeleteFile(string path) => FileLane.Delete(path);
}
