/*
 * Drives a download handler by hand, with a stub request and a real temporary file, through
 * progress reports and then cancellation.
 */
using Brennik.App.Content;

namespace Brennik.App.Tests.Downloads;

public sealed class FileDownloadHandlerTests
{
    sealed class StubRequest : IDownloadRequest
    {
        public bool Cancelled;
        /// <summary>
        /// Turns true only through Cancel, so the request counts as running until the handler
        /// cancels it.
        /// </summary>
        public bool IsDone => Cancelled;
        public int ResponseCode => 200;
        public bool IsNetworkError => false;
        public string? Error => null;
        public string? Validator => null;
        public void Cancel() => Cancelled = true;
    }

    [Fact]
    public void Progress_follows_the_announced_length_and_cancel_stops_the_request_and_removes_the_file()
    {
        using var dir = new TempFolder("brennik-handler");
        string path = dir.File("part.bin");
        // The file has to exist beforehand, or its absence after the cancel would prove nothing.
        File.WriteAllText(path, "partial");
        var request = new StubRequest();
        var h = new FileDownloadHandler(Downloader.ReceiveBufferSize, path);
        h.Attach(request);

        Assert.Equal(0f, h.GetProgress());
        Assert.True(h.ReceiveData(250));
        // 250 bytes are in, but with no total announced progress stays 0; once 1000 is announced
        // it is 250 / 1000 = 0.25.
        Assert.Equal(0f, h.GetProgress());
        h.ReceiveContentLength(1000);
        Assert.Equal(0.25f, h.GetProgress());

        h.Cancel();
        Assert.True(request.Cancelled);
        Assert.False(File.Exists(path));
        // Data arriving after the cancel is refused and not counted, so the total stays at 250.
        Assert.False(h.ReceiveData(500));
        Assert.Equal(250, h.received);
        h.Cancel(); // a second cancel is harmless
    }
}
