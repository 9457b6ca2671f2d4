using Brennik.Engine.Content;

namespace Brennik.ContentKit.BundleCheck;

/// <summary>
/// <c>inspect FILE</c>: reads a bundle the way the app loads it (every entry checked, every asset loaded,
/// every reference resolved) and prints its manifest, assets and object trees. Exit code 0 for a good
/// bundle; 1 and one line naming the fault for a bad one; 2 for bad arguments.
/// </summary>
public static class BundleCheckCommand
{
    public const string Usage = "inspect FILE    check a bundle and print its manifest, assets and object trees";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count != 1)
        {
            error.WriteLine("usage: Brennik.ContentKit " + Usage);
            return 2;
        }
        string path = args[0];
        try
        {
            KitRegistries.Prepare();
            var bundle = Bundle.Open(path, out string? fault);
            if (bundle == null)
            {
                error.WriteLine("inspect: " + path + ": " + fault);
                return 1;
            }
            output.Write(BundleReport.Describe(bundle, new FileInfo(path).Length));
            return 0;
        }
        catch (Exception ex)
        {
            // The reader answers faults as text; this only guards against a crash with a stack trace.
            error.WriteLine("inspect: " + path + ": " + ex.Message);
            return 1;
        }
    }
}
