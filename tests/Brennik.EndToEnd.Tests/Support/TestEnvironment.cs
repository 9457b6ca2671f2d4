namespace Brennik.EndToEnd.Tests.Support;

/// <summary>
/// What a test needs from the machine. On a developer's machine a test whose display or tool is missing
/// is skipped with the reason; under CI (CI=true, which .ci/run sets) it runs and fails at once with the
/// same reason, so a broken CI machine can never pass by skipping.
/// </summary>
public static class TestEnvironment
{
    public static bool InCi
    {
        get
        {
            string? ci = Environment.GetEnvironmentVariable("CI");
            return string.Equals(ci, "true", StringComparison.OrdinalIgnoreCase) || ci == "1";
        }
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public const string NoDisplay = "no DISPLAY: window tests run under xvfb-run (.ci/run installs it)";

    /// <summary>The skip text for a test that is missing <paramref name="reason"/>, or null when it must run.</summary>
    public static string? SkipUnlessCi(string? reason) => reason == null || InCi ? null : reason;

    /// <summary>Fails the running test at once when there is no display (only reached under CI).</summary>
    public static void RequireDisplay()
    {
        if (!HasDisplay) throw new Xunit.Sdk.XunitException(NoDisplay);
    }

    /// <summary>The first file named <paramref name="name"/> on the PATH, or null.</summary>
    public static string? FindTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
