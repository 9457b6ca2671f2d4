/*
 * Runs BundleCheckCommand on files in a temporary folder and checks the exit code together with
 * both output streams. Inspect hands the command string writers, so the tests see its report and
 * its errors separately. The codes expected are 0 for a good bundle, 1 for one that cannot be read
 * or is corrupt, and 2 for bad arguments.
 */
using Brennik.ContentKit.BundleCheck;
using Brennik.Engine.Content;
using Brennik.Engine.Scene;

namespace Brennik.ContentKit.Tests;

public sealed class BundleCheckCommandTests : IDisposable
{
    readonly TempFolder temp = new("brennik-inspect");
    string folder => temp.Path;

    public void Dispose() => temp.Dispose();

    (int Code, string Out, string Err) Inspect(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = BundleCheckCommand.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_good_bundle_prints_manifest_assets_and_trees()
    {
        var root = new SceneObject("Timer_Escape") { Children = { new SceneObject("Clock"), new SceneObject("Hints") } };
        root.FindChild("Hints")!.SetActive(false);
        string path = Path.Combine(folder, "good.bundle");
        // WriteTo reports failure through its result and error, so the error text becomes the
        // assertion's message.
        Assert.True(new BundleWriter("orvex_prefabs", "templates").AddTemplate(root).AddText("credits", "a\nb").WriteTo(path, out var error), error);

        var (code, output, err) = Inspect(path);

        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.StartsWith("bundle orvex_prefabs (kind templates, format 1, ", output);
        Assert.Contains("  template  Timer_Escape  templates/Timer_Escape.json", output);
        Assert.Contains("texts/credits.txt", output);
        // Each level of the tree is indented two spaces more, and an object switched off is marked
        // as inactive.
        Assert.Contains("template Timer_Escape:\n  Timer_Escape\n    Clock\n    Hints (inactive)\n", output);
        Assert.EndsWith("ok\n", output);
    }

    [Fact]
    public void The_kits_placeholder_bundles_are_good_bundles()
    {
        string path = Path.Combine(folder, "brennik_orvex_loca_de");
        // Placeholder bundles come from their own generator, not from BundleWriter directly called
        // here, so they are checked against the same reader.
        File.WriteAllBytes(path, Brennik.ContentKit.Build.PlaceholderFiles.Bundle("brennik_orvex_loca_de", "loca"));

        var (code, output, err) = Inspect(path);

        Assert.True(code == 0, err);
        Assert.StartsWith("bundle brennik_orvex_loca_de (kind loca, format 1, ", output);
    }

    /// <summary>
    /// Null content means that the file is never created, which gives the "cannot read" case; the
    /// other row writes text that is no zip.
    /// </summary>
    [Theory]
    [InlineData("not a zip", 1, "corrupt or truncated zip")]
    [InlineData(null, 1, "cannot read")]
    public void A_bad_bundle_gives_one_clear_line_and_a_failing_exit_code(string? content, int expected, string message)
    {
        string path = Path.Combine(folder, "bad.bundle");
        if (content != null) File.WriteAllText(path, content);

        var (code, output, err) = Inspect(path);

        Assert.Equal(expected, code);
        Assert.Equal("", output);
        // Trimming the final line break first keeps Split from counting an empty last line; what
        // remains must be one line, with nothing on the normal output.
        Assert.Single(err.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("inspect: " + path + ": ", err);
        Assert.Contains(message, err);
    }

    [Fact]
    public void Bad_arguments_answer_the_usage_code() => Assert.Equal(2, Inspect().Code);
}
