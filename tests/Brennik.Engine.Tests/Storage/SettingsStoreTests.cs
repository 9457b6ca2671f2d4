/*
 * Tests SettingsStore, a typed key and value store kept as settings.json in a folder, or in memory
 * only when the folder is null. The usual path is to set values, call Save, and construct a second
 * store on the same folder, because the constructor is what loads the file, removes a leftover
 * temporary file and sets a corrupt one aside. Problems are reported through the shared log
 * capture, so tests clear it just before the step they watch. The format is pinned byte for byte
 * against the framework's JSON writer.
 */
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
        // JSON has no number for NaN or infinity, so these two check that the store writes them in
        // another form and still reads them back as floats.
        store.SetFloat("odd", float.NaN);
        store.SetFloat("far", float.PositiveInfinity);
        store.SetString("locale", "de");
        store.SetString("text", "Grüße \"quoted\"\n");
        store.SetInt("gone", 3);
        // The key is set and deleted before the save, so it must be missing from the file and not
        // only from memory.
        store.DeleteKey("gone");
        store.Save();

        // A second store has nothing in memory from the first, so its answers can only come from
        // the file.
        var again = new SettingsStore(dir.Path);
        Assert.Equal(1, again.GetInt("first_install"));
        Assert.Equal(12.5f, again.GetFloat("state_time"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("far"));
        Assert.Equal("Grüße \"quoted\"\n", again.GetString("text"));
        Assert.False(again.HasKey("gone"));

        // Parsing the file separately from the store pins the layout itself: a store that wrote
        // and read some other format would pass the checks above.
        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File("settings.json")));
        var locale = doc.RootElement.GetProperty("locale");
        Assert.Equal(("string", "de"), (locale.GetProperty("type").GetString(), locale.GetProperty("value").GetString()));
        Assert.Equal("int", doc.RootElement.GetProperty("first_install").GetProperty("type").GetString());
        // The raw text shows that the value is a bare JSON number; a quoted one would include its
        // quotes.
        Assert.Equal("12.5", doc.RootElement.GetProperty("state_time").GetProperty("value").GetRawText());
    }

    /// <summary>
    /// The second argument only labels the case. With "int" nothing is stored at all, so the key is
    /// missing; with "string" the key holds text and the number getters must not use it.
    /// </summary>
    [Theory]
    [InlineData("int", "missing")]
    [InlineData("string", "wrong type")]
    public void Asking_for_a_missing_key_or_another_type_answers_the_default(string storedAs, string _)
    {
        var store = new SettingsStore(null);
        // The text "5" would parse as a number, so getting -1 and 2.5 below proves that the
        // getters go by the stored type and do not convert.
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

        // Loading happens in the constructor, so the capture is emptied right before it and holds
        // only what that load logs.
        Log.ClearCapture();
        var after = new SettingsStore(dir.Path);

        Assert.Equal("de", after.GetString("locale"));
        // Constructing the store is enough to remove the leftover; no save is needed.
        Assert.False(File.Exists(dir.File("settings.json.tmp")));
        Assert.DoesNotContain(Log.Snapshot(), l => l.Message.Contains("corrupt"));
    }

    /// <summary>
    /// The cases reach past broken syntax: some are valid JSON with a wrong shape, an unknown type
    /// or a value that does not fit, such as 1.5 or 99999999999999999999 for an int and 1e400 for a
    /// float. One bad entry condemns the whole file.
    /// </summary>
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
    [InlineData("{\"a\": {\"type\": \"string\", \"value\": \"unterminated}}")]
    [InlineData("{\"a\": {\"type\": \"int\", \"value\": 99999999999999999999}}")]
    [InlineData("{\"a\": {\"type\": \"float\", \"value\": 1e400}}")]
    [InlineData("{\"a\": {\"type\": 1, \"value\": 1}}")]
    [InlineData("{\"a\": {\"type\": \"int\", \"value\": 1}} trailing")]
    [InlineData("{\"a\": {\"type\": \"int\", \"value\": 1},}")]
    [InlineData("{\"a\": {\"type\": \"string\", \"value\": \"bad \\x escape\"}}")]
    public void A_corrupt_file_is_set_aside_with_a_log_line_and_the_store_starts_empty(string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("settings.json"), content);
        Log.ToConsole = false;
        Log.ClearCapture();

        var store = new SettingsStore(dir.Path);

        Assert.Empty(store.Keys);
        // The pattern leaves the end of the name open, and Single below demands exactly one such
        // copy.
        var aside = Directory.GetFiles(dir.Path, "settings.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0])); // nothing lost: the old bytes are kept
        Assert.False(File.Exists(dir.File("settings.json")));
        Assert.Contains(Log.Snapshot(), l => l.Level == LogLevel.Warning && l.Message.Contains("SettingsStore:") && l.Message.Contains("is corrupt"));

        // Moving the bad file away must leave the name free, so that the next save and load work
        // as in a new folder.
        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, new SettingsStore(dir.Path).GetInt("fresh"));
    }

    // Values whose writing differs most easily: escapes, characters outside ASCII (one above the basic
    // plane too), the characters the default encoder escapes for HTML, floats of every shape.
    static void FillAwkwardValues(SettingsStore store)
    {
        store.SetString("plain", "de");
        store.SetString("escapes", "quote \" back \\ slash / tab\t nl\n cr\r bell\u0007 del\u007f");
        store.SetString("html", "<b>&'+`</b>");
        store.SetString("wide", "Grüße, Ærø, 日本, 🎲");
        // An empty string is a legal JSON member name, and in ordinal order it comes before the
        // other keys.
        store.SetString("", "empty key");
        store.SetString("key \"with\" ü", "");
        store.SetInt("zero", 0);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        // The list covers the largest float, the smallest positive one, and 3f, which is written
        // without a fraction, so only the stored type tells it from an int.
        foreach (var (name, f) in new[] { ("f_half", 12.5f), ("f_tenth", 0.1f), ("f_big", 3.4028235e38f), ("f_tiny", 1.4e-45f),
                                           ("f_neg", -7.25e-12f), ("f_int", 3f), ("f_nan", float.NaN), ("f_inf", float.PositiveInfinity), ("f_ninf", float.NegativeInfinity) })
            store.SetFloat(name, f);
    }

    // The writer before this one: the framework's indented JSON writer with its default encoder.
    static byte[] FrameworkWriterBytes(SettingsStore store)
    {
        using var ms = new MemoryStream();
        // The inner using ends before ToArray, because the writer buffers and hands its last bytes
        // to the stream when disposed.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // Ordinal order makes the bytes independent of the order of the Set calls and of the
            // machine's culture.
            foreach (var key in store.Keys.Order(StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                // The store is asked for no type directly, so it is probed: a getter answers its
                // default for another type, and "\0none" is a default that no test value equals.
                // An int is probed with two defaults, since a stored 17 equals the first but not
                // the second, while a float gives back both defaults and falls through to the last
                // branch.
                if (store.GetString(key, "\0none") != "\0none") { w.WriteString("type", "string"); w.WriteString("value", store.GetString(key)); }
                else if (store.GetInt(key, 17) != 17 || store.GetInt(key, 18) != 18) { w.WriteString("type", "int"); w.WriteNumber("value", store.GetInt(key)); }
                else
                {
                    float f = store.GetFloat(key);
                    w.WriteString("type", "float");
                    // WriteNumber throws for NaN and the infinities, so these go out as the
                    // strings "NaN", "Infinity" and "-Infinity".
                    if (float.IsFinite(f)) w.WriteNumber("value", f);
                    else w.WriteString("value", f.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    [Fact]
    public void The_file_holds_the_same_bytes_the_framework_writer_gave_and_reads_back_from_either()
    {
        using var dir = new TempFolder();
        var empty = new SettingsStore(null);
        // With no keys the loop writes nothing, which pins the form of an empty object.
        Assert.Equal(FrameworkWriterBytes(empty), System.Text.Encoding.UTF8.GetBytes(empty.ToJson()));

        var store = new SettingsStore(dir.Path);
        FillAwkwardValues(store);
        store.Save();
        byte[] expected = FrameworkWriterBytes(store);
        // Comparing as text first gives a readable difference on failure. ReadAllText would
        // swallow a byte order mark, so the byte comparison after it is still needed.
        Assert.Equal(System.Text.Encoding.UTF8.GetString(expected), File.ReadAllText(dir.File("settings.json")));
        Assert.Equal(expected, File.ReadAllBytes(dir.File("settings.json")));

        // Read back, and an older file in another layout (compact, members in another order, a member the
        // store does not know, escapes the writer never makes) reads the same.
        var again = new SettingsStore(dir.Path);
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetBytes(again.ToJson()));
        using var other = new TempFolder();
        var doc = JsonDocument.Parse(expected);
        using (var fs = File.Create(other.File("settings.json")))
        using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            // Reversing the entries means the result can match only if the store sorts its keys
            // when it writes.
            foreach (var p in doc.RootElement.EnumerateObject().Reverse())
            {
                w.WriteStartObject(p.Name);
                // The unknown member holds an array with a nested object, so a reader has to skip
                // a whole nested value and not just one token.
                w.WriteStartArray("note"); w.WriteBooleanValue(true); w.WriteNullValue(); w.WriteStartObject(); w.WriteEndObject(); w.WriteEndArray();
                // Reversing the members puts value ahead of type, so a reader cannot count on
                // knowing the type when it meets the value.
                foreach (var member in p.Value.EnumerateObject().Reverse()) member.WriteTo(w);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        // Both writers are closed by now, so the file is complete; equal bytes show that nothing
        // of the foreign layout, including "note", survives in the store.
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetBytes(new SettingsStore(other.Path).ToJson()));
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_keeps_the_values_for_the_next_try()
    {
        using var dir = new TempFolder();
        string blocked = dir.File("blocked");
        // A plain file occupies the path of the data folder, so settings.json cannot be created
        // beneath it.
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new SettingsStore(blocked);
        Log.ClearCapture();
        store.SetInt("k", 4);
        store.Save();
        Assert.Contains(Log.Snapshot(), l => l.Level == LogLevel.Error && l.Message.StartsWith("SettingsStore.Save: cannot write"));
        // The failed save neither throws nor drops the value, so a later Save can still write it.
        Assert.Equal(4, store.GetInt("k"));
    }

    [Fact]
    public void Going_to_the_background_saves_the_settings()
    {
        using var dir = new TempFolder();
        using var e = new TestEngine(dir.Path);
        e.Runtime.Settings.SetString("state_package_id", "p7");
        // No Save is called here; the switch to the background alone has to put the value on disk
        // before the next line reads it through a new store.
        e.Runtime.SetBackground(true);
        Assert.Equal("p7", new SettingsStore(dir.Path).GetString("state_package_id"));
    }
}
