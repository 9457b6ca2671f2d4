using Brennik.ContentServer;

// Serves a content tree: Brennik.ContentServer --root DIR [--urls http://127.0.0.1:PORT]
string? root = null;
string urls = "http://127.0.0.1:5080";
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--root" when i + 1 < args.Length: root = args[++i]; break;
        case "--urls" when i + 1 < args.Length: urls = args[++i]; break;
        default:
            Console.Error.WriteLine("unknown or incomplete option " + args[i]);
            Console.Error.WriteLine("usage: Brennik.ContentServer --root DIR [--urls http://127.0.0.1:PORT]");
            return 2;
    }
}
if (root == null)
{
    Console.Error.WriteLine("usage: Brennik.ContentServer --root DIR [--urls http://127.0.0.1:PORT]");
    return 2;
}
try
{
    await using var server = await ContentServerHost.StartAsync(root, urls, Console.Error.WriteLine);
    Console.WriteLine("Serving " + server.Root + " at " + server.Address + " (Ctrl+C stops)");
    var stop = new TaskCompletionSource();
    // The web host's own console handling takes Ctrl+C and SIGTERM before Console.CancelKeyPress
    // would see them, so the signals are registered here directly; each ends the wait below.
    using var onInterrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
    using var onTerminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
    await stop.Task;
    Console.WriteLine("Stopped");
    return 0;

    void Stop(System.Runtime.InteropServices.PosixSignalContext context)
    {
        context.Cancel = true;
        stop.TrySetResult();
    }
}
catch (Exception ex) when (ex is IOException or DirectoryNotFoundException or InvalidOperationException)
{
    Console.Error.WriteLine("Brennik.ContentServer: " + ex.Message);
    return 1;
}
