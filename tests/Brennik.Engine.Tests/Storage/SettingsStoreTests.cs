using System.Text.Json;
using Brennik.Engine.Logging;
using Brennik.Engine.Storage;
using Brennik.Engine.Tests.Support;

namespace Brennik.Engine.Tests.Storage;

public class SettingsStoreTests
{
    [Fact]
    public void Values_survive_a_save_and_a_fresh_load_in_the_documented_file_format()
    {
        using var dir = new TempFolder();
        var store = new SettingsStore(dir.Path);
        store.SetInt("first_install", 1);
        store.SetFloat("state_time", 12.5f);
        store.SetFloat("odd", float.NaN);
        store.SetFloat("far", float.PositiveInfinity);
        store.SetString("locale", "de");
        store.SetString("text", "Grüße \"quoted\"\n");
        store.SetInt("gone", 3);
        store.DeleteKey("gone");
        store.Save();

        var again = new SettingsStore(dir.Path);
        Assert.Equal(1, again.GetInt("first_install"));
        Assert.Equal(12.5f, again.GetFloat("state_time"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("far"));
        Assert.Equal("Grüße \"quoted\"\n", again.GetString("text"));
        Assert.False(again.HasKey("gone"));

        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File("settings.json")));
        var locale = doc.RootElement.GetProperty("locale");
        Assert.Equal(("string", "de"), (locale.GetProperty("type").GetString(), locale.GetProperty("value").GetString()));
        Assert.Equal("int", doc.RootElement.GetProperty("first_install").GetProperty("type").GetString());
        Assert.Equal("12.5", doc.RootElement.GetProperty("state_time").GetProperty("value").GetRawText());
    }

    [Theory]
    [InlineData("int", "missing")]
    [InlineData("string", "wrong type")]
    public void Asking_for_a_missing_key_or_another_type_answers_the_default(string storedAs, string _)
    {
        var store = new SettingsStore(null);
        if (storedAs == "string") store.SetString("k", "5");
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
        Assert.Equal(storedAs == "string" ? "5" : "x", store.GetString("k", "x"));
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_file_readable()
    {
        using var dir = new TempFolder();
        var store = new SettingsStore(dir.Path);
        store.SetString("locale", "de");
        store.Save();
        // What a crash leaves: the new content half written to the temporary file, never renamed.
        File.WriteAllText(dir.File("settings.json.tmp"), "{\"locale\": {\"type\": \"string\", \"val");

        Log.ClearCapture();
        var after = new SettingsStore(dir.Path);

        Assert.Equal("de", after.GetString("locale"));
        Assert.False(File.Exists(dir.File("settings.json.tmp")));
        Assert.DoesNotContain(Log.Snapshot(), l => l.Message.Contains("corrupt"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": {\"type\": \"int\"}}")]
    [InlineData("{\"a\": {\"type\": \"bool\", \"value\": true}}")]
    [InlineData("{\"a\": {\"type\": \"int\", \"value\": 1.5}}")]
    [InlineData("{\"a\": {\"type\": \"int\", \"value\": \"7\"}}")]
    [InlineData("{\"a\": 3}")]
    [InlineData("\u0000\u0001binary")]
    public void A_corrupt_file_is_set_aside_with_a_log_line_and_the_store_starts_empty(string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("settings.json"), content);
        Log.ToConsole = false;
        Log.ClearCapture();

        var store = new SettingsStore(dir.Path);

        Assert.Empty(store.Keys);
        var aside = Directory.GetFiles(dir.Path, "settings.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0])); // nothing lost: the old bytes are kept
        Assert.False(File.Exists(dir.File("settings.json")));
        Assert.Contains(Log.Snapshot(), l => l.Level == LogLevel.Warning && l.Message.Contains("SettingsStore:") && l.Message.Contains("is corrupt"));

        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, new SettingsStore(dir.Path).GetInt("fresh"));
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_keeps_the_values_for_the_next_try()
    {
        using var dir = new TempFolder();
        string blocked = dir.File("blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new SettingsStore(blocked);
        Log.ClearCapture();
        store.SetInt("k", 4);
        store.Save();
        Assert.Contains(Log.Snapshot(), l => l.Level == LogLevel.Error && l.Message.StartsWith("SettingsStore.Save: cannot write"));
        Assert.Equal(4, store.GetInt("k"));
    }

    [Fact]
    public void Going_to_the_background_saves_the_settings()
    {
        using var dir = new TempFolder();
        using var e = new TestEngine(dir.Path);
        e.Runtime.Settings.SetString("state_package_id", "p7");
        e.Runtime.SetBackground(true);
        Assert.Equal("p7", new SettingsStore(dir.Path).GetString("state_package_id"));
    }
}
