using System.Runtime.InteropServices;
using Brennik.Engine.Logging;
using Raylib_cs;

namespace Brennik.Engine.Audio;

/// <summary>
/// Plays voices through Raylib's audio device as music streams (they can seek, which pause and
/// resume at a position need). Timing still comes from the voice's own clock; the stream follows it.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    readonly List<RaylibVoice> voices = new();

    RaylibAudioBackend() { }

    public bool IsSilent => false;

    /// <summary>Opens the device; answers null (after one warning line) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        try
        {
            // Raylib reports a failed device on its own log too; keep it to our one line.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            // The sound library underneath prints its own lines about every missing card straight to
            // standard error; silence them for the duration of the attempt.
            using (QuietStandardError.Begin()) Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                Log.Info("Audio: playing through the sound device");
                return new RaylibAudioBackend();
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        Log.Warning("Audio: no sound device found; sounds play silently");
        return null;
    }

    public AudioVoice CreateVoice(AudioClip clip)
    {
        var v = new RaylibVoice(clip, this);
        if (!v.HasStream) return new AudioVoice(clip);
        voices.Add(v);
        return v;
    }

    public void Update()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Released) { voices.RemoveAt(i); continue; }
            if (v.IsPlaying) Raylib.UpdateMusicStream(v.Music);
        }
    }

    sealed unsafe class RaylibVoice : AudioVoice
    {
        readonly IntPtr buffer;
        public readonly Music Music;
        public bool Released;

        public RaylibVoice(AudioClip clip, RaylibAudioBackend owner) : base(clip)
        {
            // The stream reads from this memory for as long as it plays, so it must not move.
            buffer = (IntPtr)NativeMemory.Alloc((nuint)clip.Data.Length);
            Marshal.Copy(clip.Data, 0, buffer, clip.Data.Length);
            var ext = clip.Format == AudioFormat.Wav ? ".wav\0"u8 : ".ogg\0"u8;
            fixed (byte* e = ext) Music = Raylib.LoadMusicStreamFromMemory((sbyte*)e, (byte*)buffer, clip.Data.Length);
            HasStream = Raylib.IsMusicValid(Music);
            if (!HasStream) { NativeMemory.Free((void*)buffer); Released = true; }
            else Music.Looping = false;
        }

        public bool HasStream { get; }

        protected override void OnPlay(double from)
        {
            Raylib.SetMusicVolume(Music, Volume);
            Raylib.PlayMusicStream(Music);
            if (from > 0) Raylib.SeekMusicStream(Music, (float)from);
        }

        protected override void OnPause() => Raylib.PauseMusicStream(Music);
        protected override void OnResume() => Raylib.ResumeMusicStream(Music);
        protected override void OnStop() => Raylib.StopMusicStream(Music);
        protected override void OnSeek(double to) { if (IsPlaying) Raylib.SeekMusicStream(Music, (float)to); }

        protected override void OnAdvance()
        {
            Raylib.SetMusicVolume(Music, Volume);
            // Looping is ours: restart the stream when our clock wrapped.
            if (Loop && !Raylib.IsMusicStreamPlaying(Music)) { Raylib.PlayMusicStream(Music); Raylib.SeekMusicStream(Music, (float)Position); }
        }

        public override void Release()
        {
            if (Released) return;
            Released = true;
            Raylib.UnloadMusicStream(Music);
            NativeMemory.Free((void*)buffer);
        }
    }

    /// <summary>Points the process's standard error at /dev/null until disposed (Linux; elsewhere it does nothing).</summary>
    sealed class QuietStandardError : IDisposable
    {
        [DllImport("libc", SetLastError = true)] static extern int dup(int fd);
        [DllImport("libc", SetLastError = true)] static extern int dup2(int from, int to);
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)] static extern int open(string path, int flags);
        [DllImport("libc", SetLastError = true)] static extern int close(int fd);

        int saved = -1;

        public static IDisposable Begin()
        {
            var q = new QuietStandardError();
            if (!OperatingSystem.IsLinux()) return q;
            try
            {
                Console.Error.Flush();
                int nul = open("/dev/null", 1);
                if (nul < 0) return q;
                q.saved = dup(2);
                dup2(nul, 2);
                close(nul);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
            return q;
        }

        public void Dispose()
        {
            if (saved < 0) return;
            dup2(saved, 2);
            close(saved);
            saved = -1;
        }
    }
}
