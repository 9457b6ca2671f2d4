using Brennik.App.Content;
using Brennik.Engine.Hosting;

namespace Brennik.App.Tests.Downloads;

/// <summary>What the fake server does with the next request for a file.</summary>
public enum Fault
{
    None,
    /// <summary>Answers 404 with a short error body.</summary>
    NotFound,
    /// <summary>Answers 500.</summary>
    ServerError,
    /// <summary>Sends the right length but one byte flipped.</summary>
    WrongBytes,
    /// <summary>The connection breaks after <see cref="FakeFileServer.DropAfter"/> body bytes (or after the last one, when fewer).</summary>
    Drop,
    /// <summary>Sends the headers, then nothing, until cancelled.</summary>
    Stall,
}

/// <summary>
/// Stands in for the engine's streamed request in unit tests: serves byte arrays by address, writes them into
/// the request's file a few bytes each frame (at the start of the frame, as the engine's reports arrive),
/// honours Range/If-Range when asked to, and plays scripted faults. Every request is recorded.
/// </summary>
public sealed class FakeFileServer
{
    readonly Dictionary<string, byte[]> files = new();
    readonly Dictionary<string, Queue<Fault>> faults = new();
    readonly List<FakeRequest> live = new();

    public FakeFileServer(Runtime rt) => rt.AddBeforeUpdate(Tick);

    /// <summary>Body bytes written per request per frame.</summary>
    public int BytesPerFrame { get; set; } = int.MaxValue;

    /// <summary>Where a <see cref="Fault.Drop"/> breaks the body.</summary>
    public int DropAfter { get; set; } = 1000;

    /// <summary>Whether answers carry a validator (an entity tag).</summary>
    public bool SendsValidator { get; set; } = true;

    /// <summary>Whether a range request with a matching If-Range gets 206 (else the whole file with 200).</summary>
    public bool HonoursRanges { get; set; } = true;

    /// <summary>
    /// Requests can prepare the next one (as the engine's can): it starts the moment the body before it is
    /// in, in the same frame, or when the queue sends it.
    /// </summary>
    public bool Pipelines { get; set; }

    /// <summary>Prepared requests given up by the queue, in order (their addresses).</summary>
    public List<string> Withdrawn { get; } = new();

    /// <summary>Addresses of the requests that were prepared and then started, in order.</summary>
    public List<string> StartedPrepared { get; } = new();

    /// <summary>The most bodies that streamed in one frame (requests started, not cancelled, not done).</summary>
    public int MostStreaming { get; private set; }

    /// <summary>Requests that succeed report the MD5 of the whole file they wrote, as the engine's streamed checksum does.</summary>
    public bool ReportsDigest { get; set; }

    public List<DownloadRequestStart> Started { get; } = new();

    public string Add(string name, byte[] content)
    {
        string url = "http://fake/" + name;
        files[url] = content;
        return url;
    }

    /// <summary>Serves <paramref name="content"/> at exactly <paramref name="url"/>.</summary>
    public void Serve(string url, byte[] content) => files[url] = content;

    public void Script(string url, params Fault[] next)
    {
        if (!faults.TryGetValue(url, out var q)) faults[url] = q = new Queue<Fault>();
        foreach (var f in next) q.Enqueue(f);
    }

    public IDownloadRequest Send(DownloadRequestStart start)
    {
        var r = new FakeRequest(this, start);
        Start(r);
        return r;
    }

    void Start(FakeRequest r)
    {
        Started.Add(r.StartedWith);
        r.Fault = faults.TryGetValue(r.StartedWith.Url, out var q) && q.Count > 0 ? q.Dequeue() : Fault.None;
        r.IsSent = true;
        if (r.IsPrepared) StartedPrepared.Add(r.StartedWith.Url);
        live.Add(r);
    }

    void Tick()
    {
        MostStreaming = Math.Max(MostStreaming, live.Count(r => !r.IsDone && !r.IsCancelled));
        foreach (var r in live.ToArray())
        {
            r.Step();
            if (r.IsDone) live.Remove(r);
        }
    }

    const string ETag = "\"v1\"";

    sealed class FakeRequest : IDownloadRequest
    {
        readonly FakeFileServer server;
        readonly DownloadRequestStart start;
        readonly FakeRequest? before;
        FakeRequest? followOn;
        bool withdrawn;
        byte[] body = [];
        long bodyStart;
        int sent;
        bool cancelled;

        public FakeRequest(FakeFileServer server, DownloadRequestStart start, FakeRequest? before = null)
        {
            this.server = server;
            this.start = start;
            this.before = before;
        }

        public DownloadRequestStart StartedWith => start;
        public Fault Fault { get; set; }
        public bool IsSent { get; set; }
        public bool IsPrepared => before != null;
        public bool IsCancelled => cancelled;

        public IDownloadRequest? PrepareNext(DownloadRequestStart next)
        {
            if (!server.Pipelines) return null;
            followOn = new FakeRequest(server, next, this);
            return followOn;
        }

        public void SendNow()
        {
            if (withdrawn || IsSent) return;
            if (before != null) before.followOn = null;
            server.Start(this);
        }

        public void Withdraw()
        {
            if (withdrawn) return;
            withdrawn = true;
            server.Withdrawn.Add(start.Url);
            if (before != null && before.followOn == this) before.followOn = null;
            if (!IsSent) return;
            if (IsDone) File.Delete(start.FilePath);
            else cancelled = true;
        }

        public bool IsDone { get; private set; }
        public int ResponseCode { get; private set; }
        public bool IsNetworkError { get; private set; }
        public string? Error { get; private set; }
        public string? Validator { get; private set; }
        public string? Md5Base64 { get; private set; }
        public void Cancel() => cancelled = true;

        public void Step()
        {
            if (IsDone) return;
            if (cancelled) { Finish(network: false, error: "cancelled"); return; }
            if (ResponseCode == 0 && !Begin()) return;
            if (Fault == Fault.Stall) return;
            int limit = Fault == Fault.Drop ? Math.Min(body.Length, server.DropAfter) : body.Length;
            int n = (int)Math.Min(server.BytesPerFrame, limit - sent);
            if (n > 0)
            {
                using (var fs = new FileStream(start.FilePath, FileMode.Append, FileAccess.Write))
                    fs.Write(body, sent, n);
                sent += n;
                start.Handler.ReceiveData(bodyStart + sent);
            }
            if (sent >= limit)
            {
                if (Fault == Fault.Drop)
                {
                    Finish(network: true, error: "The response ended prematurely");
                    return;
                }
                if (server.ReportsDigest)
                    Md5Base64 = Convert.ToBase64String(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(start.FilePath)));
                Finish(network: false, error: null);
                // The body is in: the prepared request goes at once, in this frame, as the engine's worker sends it.
                if (followOn is { } next)
                {
                    followOn = null;
                    server.Start(next);
                }
            }
        }

        bool Begin()
        {
            if (!server.files.TryGetValue(start.Url, out var content) || Fault is Fault.NotFound or Fault.ServerError)
            {
                ResponseCode = Fault == Fault.ServerError ? 500 : 404;
                File.WriteAllText(start.FilePath, "error page");
                Finish(network: false, error: "HTTP/1.1 " + ResponseCode);
                return false;
            }
            if (Fault == Fault.WrongBytes)
            {
                content = (byte[])content.Clone();
                content[content.Length / 2] ^= 0xFF;
            }
            Validator = server.SendsValidator ? ETag : null;
            bool partial = start.Offset > 0 && server.HonoursRanges && start.IfRange == ETag && start.Offset < content.Length;
            if (partial)
            {
                ResponseCode = 206;
                bodyStart = start.Offset;
                body = content[(int)start.Offset..];
            }
            else
            {
                ResponseCode = 200;
                bodyStart = 0;
                body = content;
                File.WriteAllBytes(start.FilePath, []);
            }
            start.Handler.ReceiveContentLength(content.Length);
            return true;
        }

        void Finish(bool network, string? error)
        {
            IsNetworkError = network;
            Error = error;
            IsDone = true;
            start.Handler.CompleteContent();
            if (withdrawn && File.Exists(start.FilePath)) File.Delete(start.FilePath);
        }
    }
}
