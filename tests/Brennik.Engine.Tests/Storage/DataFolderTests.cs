/*
 * Checks how DataFolder.Resolve picks the data folder from its option and XDG_DATA_HOME, setting
 * that process-wide variable for the call and restoring it in a finally block.
 */
using Brennik.Engine.Storage;

namespace Brennik.Engine.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    [InlineData("given", "/xdg", "given")]        // --data wins, made absolute
    [InlineData(null, "/xdg/data", "/xdg/data/brennik")]
    [InlineData(null, "relative/xdg", "~/.local/share/brennik")] // a relative XDG_DATA_HOME is ignored
    [InlineData(null, "", "~/.local/share/brennik")]
    public void The_data_folder_is_the_option_else_xdg_data_home_else_the_home_default(string? option, string xdg, string expected)
    {
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // The range [2..] drops "~/", since Path.Combine would discard home before a rooted
            // "/.local"; other values become absolute, "given" against the current directory.
            string want = expected.StartsWith('~') ? Path.Combine(home, expected[2..]) : Path.GetFullPath(expected);
            Assert.Equal(want, DataFolder.Resolve(option));
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved); }
    }
}
