/*
 * Runs the command-line build and turns its outcome into an exit code. Run reads the options,
 * looks for a samples folder when none is given, and hands both folders to TreeBuilder, with
 * progress and errors going to standard error. It answers 0 on success, 1 when the build throws
 * one of the expected exceptions, and 2 for bad or missing options. FindSamples also serves
 * SampleCache.
 */
namespace Brennik.ContentKit.Build;

/// <summary><c>build [--samples DIR] --out DIR</c>: writes the content server's tree from the sample games.</summary>
public static class BuildCommand
{
    public const string Usage = "build [--samples DIR] --out DIR";

    public static int Run(string[] args)
    {
        string? samples = null, output = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard asks for a value after the option, so a trailing "--out" falls to the
                // default case and ends with code 2.
                case "--samples" when i + 1 < args.Length: samples = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                default:
                    Console.Error.WriteLine("build: unknown or incomplete option " + args[i]);
                    Console.Error.WriteLine("usage: " + Usage);
                    return 2;
            }
        }
        samples ??= FindSamples(AppContext.BaseDirectory) ?? FindSamples(Environment.CurrentDirectory);
        if (output == null || samples == null)
        {
            Console.Error.WriteLine(samples == null ? "build: no samples folder found; give --samples DIR" : "usage: " + Usage);
            return 2;
        }
        try
        {
            int files = new TreeBuilder(samples, output, Console.Error.WriteLine).Build();
            Console.Error.WriteLine("build: " + files + " files in " + Path.GetFullPath(output));
            return 0;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException or FormatException)
        {
            Console.Error.WriteLine("build: " + ex.Message);
            return 1;
        }
    }

    /// <summary>The repository's samples/ folder: the first folder upwards from <paramref name="start"/> that holds samples/games.</summary>
    public static string? FindSamples(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "samples");
            // Both games/ and sections.json must be there; a samples folder without them is passed
            // over and the walk goes on to the parent.
            if (Directory.Exists(Path.Combine(candidate, "games")) && File.Exists(Path.Combine(candidate, "sections.json"))) return candidate;
        }
        return null;
    }
}
