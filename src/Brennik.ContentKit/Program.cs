/*
 * Looks up the first argument, case-sensitively, in a table of commands and passes the rest to the
 * match, whose result becomes the exit code; a missing or unknown word prints each command's usage
 * to standard error and returns 2.
 */
using Brennik.ContentKit.Build;
using Brennik.ContentKit.BundleCheck;
using Brennik.ContentKit.ReadList;

// The content kit's command line: one command word, then that command's options.
var commands = new Dictionary<string, (Func<string[], int> Run, string Usage)>(StringComparer.Ordinal)
{
    ["build"] = (BuildCommand.Run, BuildCommand.Usage),
    ["read-list"] = (ReadListCommand.Run, ReadListCommand.Usage),
    ["inspect"] = (BundleCheckCommand.Run, BundleCheckCommand.Usage),
};

if (args.Length == 0 || !commands.TryGetValue(args[0], out var command))
{
    Console.Error.WriteLine("usage: Brennik.ContentKit COMMAND [OPTIONS]");
    foreach (var c in commands.Values) Console.Error.WriteLine("  " + c.Usage);
    return 2;
}
return command.Run(args[1..]);
