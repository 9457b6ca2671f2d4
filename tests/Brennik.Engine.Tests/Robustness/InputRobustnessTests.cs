/*
 * Feeds damaged and hostile input to the settings store, the script parser and the sound, AVI and
 * animation readers, and checks that they answer with a usable value or with their own kind of
 * refusal. Each section pairs a sample or generator with a check method that accepts both
 * outcomes. Fuzz and JsonFuzz draw inputs from the given seed and call the check once per input
 * under a time limit, so an exception escaping a check fails the test with that input named.
 * Checks that look for a log entry clear the captured log before calling the reader, because an
 * entry left by an earlier input would satisfy them wrongly.
 */
using System.Text;
using Brennik.Engine.Animation;
using Brennik.Engine.Audio;
using Brennik.Engine.Hosting.Scripting;
using Brennik.Engine.Logging;
using Brennik.Engine.Storage;
using Brennik.Engine.Tests.Audio;
using Brennik.Engine.Tests.Support;
using Brennik.Engine.Tests.Video;
using Brennik.Engine.Video;
using CsCheck;

namespace Brennik.Engine.Tests.Robustness;

/// <summary>Settings, scripts, sounds, videos and animations from outside: a value or a refusal with a log line, never an exception.</summary>
public sealed class InputRobustnessTests
{
    // ---------------------------------------------------------------- settings

    static string ValidSettings()
    {
        var store = new SettingsStore(null);
        store.SetInt("first_install", 1);
        store.SetFloat("state_time", 12.5f);
        // JSON has no number literal for infinity, so this key puts whatever form the store writes
        // for it into the sample to be mutated.
        store.SetFloat("far", float.NegativeInfinity);
        store.SetString("locale", "de");
        return store.ToJson();
    }

    /// <summary>A store over <paramref name="file"/> loads what it can; a file it refuses is set aside with a warning.</summary>
    static void SettingsLoadOrSetAside(byte[] file)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("settings.json"), file);
        Log.ClearCapture();
        var store = new SettingsStore(dir.Path);
        // A settings.json that is gone after construction is the sign of a refusal. If it is still
        // there, nothing is claimed about which keys survived, only that the steps below work.
        if (!File.Exists(dir.File("settings.json")))
        {
            Assert.Empty(store.Keys);
            Assert.Contains(Log.Snapshot(), e => e.Level == LogLevel.Warning && e.Message.Contains("is corrupt"));
        }
        // A mutated value may no longer be of the kind it was stored as, so each key is read
        // through all three getters; none of them may throw.
        foreach (var key in store.Keys) { store.GetInt(key); store.GetFloat(key); store.GetString(key); }
        // Whichever way loading went, the store must stay usable: a new value has to survive a
        // save and a reload from the same folder.
        store.SetInt("after", 2);
        store.Save();
        Assert.Equal(2, new SettingsStore(dir.Path).GetInt("after"));
    }

    [Fact]
    public void Mutated_settings_bytes_load_or_are_set_aside() =>
        Fuzz.Mutated(Encoding.UTF8.GetBytes(ValidSettings()), seed: 41, iterations: 250, SettingsLoadOrSetAside);

    /// <summary>
    /// JsonFuzz writes the edited tree out again, so these inputs are still well-formed JSON. They
    /// get past the syntax check and exercise the handling of values of the wrong kind or size,
    /// where byte mutations often break the syntax first.
    /// </summary>
    [Fact]
    public void Hostile_values_in_settings_load_or_are_set_aside() =>
        JsonFuzz.Mutated(ValidSettings(), seed: 42, iterations: 250, json => SettingsLoadOrSetAside(Encoding.UTF8.GetBytes(json)));

    // ---------------------------------------------------------------- scripts

    static readonly Gen<string> ScriptText =
        Gen.Select(Gen.Char["ab \t\"\\#\r\n0é\u00a0\u200b"].Array[0, 40], Gen.String, (chars, s) => new string(chars) + s);

    [Fact]
    public void Any_script_text_parses_or_fails_with_a_numbered_reason()
    {
        // ScriptText puts up to 40 characters from a small set (blanks, quotes, backslash, #, line
        // ends) in front of an arbitrary string, so quoting and line-splitting cases come up
        // often.
        Fuzz.Run(ScriptText, seed: 51, iterations: 2000, text =>
        {
            // TryParse and Parse must agree: text accepted here is parsed again below, and an
            // exception from Parse then fails the test.
            bool ok = ScriptParser.TryParse(text, out var error);
            if (!ok)
            {
                Assert.Matches(@"^\d+: ", error);
                return;
            }
            foreach (var line in ScriptParser.Parse(text))
            {
                Assert.NotNull(line.Action);
                Assert.True(line.Number >= 1);
            }
        }, t => "\"" + t.Replace("\n", "\\n") + "\"");
    }

    [Fact]
    public void Mutated_scripts_parse_or_fail_with_a_reason()
    {
        // The sample holds a comment, bare words, a quoted argument with a blank and escaped
        // quotes, so mutations can hit each of these forms.
        const string script = "# a sample\nwait 0.5\nclick \"Start Game\"\nexpect_text Title \"Say \\\"hi\\\"\"\nscreenshot out.png\n";
        Fuzz.Mutated(Encoding.UTF8.GetBytes(script), seed: 52, iterations: 1000, bytes =>
        {
            // An unclosed quote is the only reason accepted, so a refusal for any other cause
            // fails the test. Mutated bytes need not be valid UTF-8; GetString puts replacement
            // characters in their place instead of throwing.
            if (!ScriptParser.TryParse(Encoding.UTF8.GetString(bytes), out var error)) Assert.Contains("unclosed quote", error);
        });
    }

    // ---------------------------------------------------------------- sounds

    /// <summary>A clip with a usable header, or null with an error logged.</summary>
    static void ClipOrLoggedError(byte[] data)
    {
        Log.ClearCapture();
        var clip = AudioClip.FromBytes("fuzzed", data);
        if (clip == null)
        {
            Assert.Contains(Log.Snapshot(), e => e.Level == LogLevel.Error && e.Message.StartsWith("AudioClip: cannot use sound 'fuzzed'"));
            return;
        }
        // Zero frames are allowed, since a file can have a good header and no sound data. A rate
        // or channel count of zero is not.
        Assert.True(clip.SampleRate > 0 && clip.Channels > 0 && clip.Frames >= 0, clip.SampleRate + " Hz, " + clip.Channels + " channels, " + clip.Frames + " frames");
        Assert.True(double.IsFinite(clip.Length));
        if (clip.Format == AudioFormat.Wav)
        {
            // The header is parsed again from the same bytes to check that the data it points to
            // ends inside the file. The sum is taken as long so that a huge claimed length cannot
            // wrap round into the allowed range.
            Assert.True(WavHeader.TryParse(data, out var h, out _));
            Assert.InRange(h.DataOffset + (long)h.DataLength, 0, data.Length);
        }
    }

    /// <summary>
    /// The three rows mutate a plain layout, one built with the extensible option and one with the
    /// junk chunk option, each with its own seed and so its own series of mutations.
    /// </summary>
    [Theory]
    [InlineData(61UL, false, false)]
    [InlineData(62UL, true, false)]
    [InlineData(63UL, false, true)]
    public void Mutated_wav_files_give_a_clip_or_a_logged_error(ulong seed, bool extensible, bool junkChunk) =>
        Fuzz.Mutated(WavBuilder.Pcm(8000, 2, 16, 64, extensible: extensible, junkChunk: junkChunk), seed, 1500, ClipOrLoggedError);

    [Fact]
    public void Mutated_ogg_files_give_a_clip_or_a_logged_error()
    {
        // The fixture is looked up next to the test assembly, so it has to be copied to the output
        // folder by the build.
        var ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-0.75s.ogg"));
        Fuzz.Mutated(ogg, seed: 64, iterations: 600, ClipOrLoggedError);
    }

    [Fact]
    public void Random_bytes_give_a_clip_or_a_logged_error()
    {
        // Starting like a RIFF/WAVE or Ogg file gets random bytes past the first check.
        var gen = Gen.Select(Gen.Int[0, 2], Gen.Byte.Array[0, 200], (start, rest) =>
            (start switch { 0 => "RIFF\0\0\0\0WAVE"u8.ToArray(), 1 => "OggS"u8.ToArray(), _ => [] }).Concat(rest).ToArray());
        // A byte array prints only its type name, so the input is described in hex to make a
        // failure repeatable. With no prefix and no random bytes the input can also be empty.
        Fuzz.Run(gen, seed: 65, iterations: 3000, ClipOrLoggedError, Convert.ToHexString);
    }

    // ---------------------------------------------------------------- video

    /// <summary>The layout of a usable AVI, or the demuxer's own refusal; reading the sound never fails on a layout it gave.</summary>
    static void AviOrRefusal(byte[] data)
    {
        var stream = new MemoryStream(data);
        AviFile avi;
        // Only InvalidDataException counts as a refusal. Anything else, such as an
        // EndOfStreamException from reading past the end, leaves this method and fails the test.
        try { avi = AviFile.Read(stream); }
        catch (InvalidDataException ex)
        {
            Assert.False(string.IsNullOrWhiteSpace(ex.Message));
            return;
        }
        Assert.True(avi.FrameCount > 0 && avi.FramesPerSecond > 0 && double.IsFinite(avi.Duration));
        // A chunk may end exactly at the end of the file but not beyond it, or a later read of
        // that frame or sound would run short.
        foreach (var (offset, size) in avi.VideoChunks.Concat(avi.AudioChunks))
            Assert.InRange(offset + size, 0, data.Length);
        // The sound is read from the stream that Read has already used. A null result means there
        // is no WAV to check; otherwise it must pass the same check as a sound file.
        if (avi.ReadPcmAsWav(stream) is { } wav) ClipOrLoggedError(wav);
    }

    [Fact]
    public void Mutated_avi_files_give_a_layout_or_a_refusal() =>
        Fuzz.Mutated(File.ReadAllBytes(AviFileTests.Fixture("tiny-12f.avi")), seed: 71, iterations: 600, AviOrRefusal);

    /// <summary>A RIFF AVI header followed by <paramref name="body"/>, with the sizes of the lists it opens left to the caller.</summary>
    static byte[] Avi(byte[] body)
    {
        var head = new byte[12];
        "RIFF"u8.CopyTo(head);
        // A RIFF size counts what follows the size field: the 4 bytes of "AVI " plus the body. An
        // empty body therefore gives 4.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(4), (uint)(body.Length + 4));
        "AVI "u8.CopyTo(head.AsSpan(8));
        return head.Concat(body).ToArray();
    }

    /// <summary>Lists inside lists, each claiming all that follows: a demuxer that recurses without a limit runs out of stack.</summary>
    static byte[] NestedLists(int depth, bool truncated)
    {
        // Each level is only a 12-byte list header: tag, size and list type. The next level starts
        // right behind it, inside the list just opened.
        var body = new byte[depth * 12];
        for (int i = 0; i < depth; i++)
        {
            var at = body.AsSpan(i * 12);
            "LIST"u8.CopyTo(at);
            // The size leaves out the 8 bytes of tag and size. With depth 3 the lists claim 28, 16
            // and 4 bytes, so all of them end exactly at the end of the body. The truncated form
            // claims far more than the file holds at every level.
            uint size = truncated ? 0xFFFFFFF0u : (uint)((depth - i) * 12 - 8);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(at[4..], size);
            "movi"u8.CopyTo(at[8..]);
        }
        return Avi(body);
    }

    /// <summary>
    /// At 12 bytes a level, the two nested cases have bodies of 2.4 MB, which is small as a file
    /// but 200,000 calls deep for a reader that calls itself once per list.
    /// </summary>
    public static TheoryData<string, byte[]> HostileAvis => new()
    {
        { "lists nested 200000 deep", NestedLists(200_000, truncated: false) },
        { "lists nested 200000 deep, each claiming 4 GB", NestedLists(200_000, truncated: true) },
        { "a header only", Avi([]) },
        { "a list of size 0", Avi([.. "LIST"u8, 0, 0, 0, 0]) },
        { "a frame chunk of 4 GB", Avi([.. "LIST"u8, 16, 0, 0, 0, .. "movi"u8, .. "00dc"u8, 0xFF, 0xFF, 0xFF, 0xFF]) },
    };

    [Theory]
    [MemberData(nameof(HostileAvis))]
    public void Hostile_avi_layouts_are_refused(string what, byte[] file)
    {
        Assert.NotEmpty(what);
        // Unlike the mutated files, these must be refused, and with exactly this exception type.
        // Within turns an endless loop into a named failure, but a stack overflow cannot be caught
        // and would end the whole test process.
        Fuzz.Within(() => Assert.Throws<InvalidDataException>(() => AviFile.Read(new MemoryStream(file))), () => what);
    }

    // ---------------------------------------------------------------- animations

    static string ValidClip() => new AnimationClip { Name = "pulse", Length = 1.5f, WrapMode = AnimationWrapMode.Loop }
        .Curve("", "position", new Keyframe(0, 0, 0, 0), new Keyframe(1, 0, 2, 0))
        .Curve("Panel", "opacity", new Keyframe(0, 1), new Keyframe(0.5f, 0))
        .Event(0.25f, "OnBeat", "tick")
        .ToJson();

    static string ValidController()
    {
        // One state has a clip and the other has none, and the transition carries a condition, so
        // mutations can reach each nested list as well as the optional clip.
        var c = new AnimatorController
        {
            Name = "door",
            DefaultState = "closed",
            Parameters = { new AnimatorParameter { Name = "open", Type = AnimatorParameterType.Bool } },
            States =
            {
                new AnimatorStateInfo { Name = "closed", Clip = AnimationClip.FromJson(ValidClip()) },
                new AnimatorStateInfo { Name = "opening", Speed = 2 },
            },
            Transitions = { new AnimatorTransition { From = "closed", To = "opening", Conditions = { new AnimatorCondition { Parameter = "open", Mode = AnimatorConditionMode.If } } } },
        };
        return c.ToJson();
    }

    /// <summary>A clip whose every list and text is in place, or null with an error logged.</summary>
    static void ClipJsonOrLoggedError(string json)
    {
        Log.ClearCapture();
        var clip = AnimationClip.FromJson(json, "fuzzed");
        if (clip == null)
        {
            Assert.Contains(Log.Snapshot(), e => e.Level == LogLevel.Error && e.Message.StartsWith("AnimationClip: "));
            return;
        }
        CheckClip(clip);
    }

    /// <summary>
    /// Shared by the clip and controller checks, so a clip inside a controller state is held to the
    /// same rules as one loaded alone.
    /// </summary>
    static void CheckClip(AnimationClip clip)
    {
        Assert.NotNull(clip.Name);
        // A length of zero is valid. NaN fails the first comparison, because comparing with NaN is
        // false.
        Assert.True(clip.Length >= 0 && float.IsFinite(clip.EffectiveLength));
        foreach (var c in clip.Curves)
        {
            Assert.NotNull(c.Path);
            Assert.NotNull(c.Property);
            // A key's value can have several components, and one infinite component is enough to
            // fail it.
            Assert.All(c.Keys, k => Assert.True(float.IsFinite(k.Time) && k.Value.All(float.IsFinite)));
        }
        Assert.All(clip.Events, e => Assert.NotNull(e.Function));
    }

    /// <summary>
    /// The controller counterpart of ClipJsonOrLoggedError: null needs a logged error, and a
    /// controller needs its texts in place and its numbers finite.
    /// </summary>
    static void ControllerJsonOrLoggedError(string json)
    {
        Log.ClearCapture();
        var c = AnimatorController.FromJson(json, "fuzzed");
        if (c == null)
        {
            Assert.Contains(Log.Snapshot(), e => e.Level == LogLevel.Error && e.Message.StartsWith("AnimatorController: "));
            return;
        }
        Assert.NotNull(c.Name);
        Assert.NotNull(c.DefaultState);
        Assert.All(c.States, s => Assert.True(s.Name != null && float.IsFinite(s.Speed)));
        // Parameter names must not even be empty, while state names below the same controller only
        // have to be non-null.
        Assert.All(c.Parameters, p => Assert.False(string.IsNullOrEmpty(p.Name)));
        foreach (var s in c.States) if (s.Clip != null) CheckClip(s.Clip);
        // The property pattern rejects a null entry in the condition list as well as a condition
        // without a parameter.
        Assert.All(c.Transitions, t => Assert.True(t.From != null && t.To != null && t.Conditions.All(x => x is { Parameter: not null })));
    }

    [Fact]
    public void Mutated_clip_json_gives_a_clip_or_a_logged_error()
    {
        // The first run damages the text itself, the second keeps it well-formed and swaps values,
        // so both the syntax errors and the value checks are reached.
        Fuzz.Mutated(Encoding.UTF8.GetBytes(ValidClip()), seed: 81, iterations: 600, b => ClipJsonOrLoggedError(Encoding.UTF8.GetString(b)));
        JsonFuzz.Mutated(ValidClip(), seed: 82, iterations: 600, ClipJsonOrLoggedError);
    }

    [Fact]
    public void Mutated_controller_json_gives_a_controller_or_a_logged_error()
    {
        // The edits are drawn from the whole tree, so they can also land inside the clip embedded
        // in the "closed" state.
        Fuzz.Mutated(Encoding.UTF8.GetBytes(ValidController()), seed: 83, iterations: 600, b => ControllerJsonOrLoggedError(Encoding.UTF8.GetString(b)));
        JsonFuzz.Mutated(ValidController(), seed: 84, iterations: 600, ControllerJsonOrLoggedError);
    }

    /// <summary>
    /// 1e40 is a valid JSON number but lies above the largest float, about 3.4e38, so a plain
    /// conversion gives infinity. The second value is text that a warning must contain; when it is
    /// empty, no warning is asked for.
    /// </summary>
    public static TheoryData<string, string> OutOfRangeClips => new()
    {
        { """{"name":null,"length":1e40}""", "" },
        { """{"curves":[{"property":"opacity","keys":[{"time":1e40,"value":[1]},{"time":0,"value":[1]}]}]}""", "dropped" },
        { """{"curves":[{"property":"position","keys":[{"time":0,"value":[0,-1e40,0]}]}]}""", "dropped" },
        { """{"events":[{"time":-1e40,"function":"OnBeat"}]}""", "dropped" },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeClips))]
    public void Numbers_too_large_for_a_float_do_not_reach_the_players(string json, string warning)
    {
        Log.ClearCapture();
        var clip = AnimationClip.FromJson(json, "fixed");
        Assert.NotNull(clip);
        CheckClip(clip);
        Assert.True(warning.Length == 0 || Log.Snapshot().Any(e => e.Level == LogLevel.Warning && e.Message.Contains(warning)));

        // The controller once wrote its clips out again to read them, and infinity cannot be written.
        var controller = AnimatorController.FromJson("""{"name":null,"states":[{"name":null,"speed":1e40,"clip":""" + json + "}],\"transitions\":[{\"from\":null,\"to\":null,\"conditions\":[{\"parameter\":null}]}]}", "fixed");
        Assert.NotNull(controller);
        // ToJson must not throw here, which shows that no infinite number from the input was kept
        // in the controller or its clip.
        ControllerJsonOrLoggedError(controller.ToJson());
        // The speed of 1e40 is replaced by 1 instead of being clamped to the largest float.
        Assert.Equal(1f, controller.States[0].Speed);
    }
}
