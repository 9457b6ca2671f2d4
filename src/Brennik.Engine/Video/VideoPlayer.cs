using Brennik.Engine.Audio;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Raylib_cs;

namespace Brennik.Engine.Video;

/// <summary>
/// Plays a local video file over the interface: full screen on black with the aspect kept (or inside
/// <see cref="ScreenRect"/>), with its sound. Motion-JPEG AVI files play with the built-in decoder; other
/// formats play when the system's ffmpeg is installed. Decoding runs on a worker thread a few frames
/// ahead; the play position runs on the frame clock and waits (buffers) when the frame it needs is not
/// decoded yet. <see cref="Finished"/> fires once when the video ends, is stopped by the user, or cannot
/// be played at all (after an error line), so whoever waits for it is never left hanging.
/// With <see cref="UserControls"/>, a tap pauses and resumes and the back key ends the video. While full
/// screen the interface below gets no taps.
/// </summary>
public sealed class VideoPlayer : Component
{
    DecodeWorker? worker;
    VideoPass? pass;
    IDisposable? outsideWork;
    AudioVoice? voice;
    SceneObject? inputBlocker;
    byte[] pixels = Array.Empty<byte>();
    double time;
    bool playing, paused, prepared, finishedFired, backRequested;
    Action? takeBack;
    Runtime? hookedRuntime;

    /// <summary>The file to play: a path or a "file://" address.</summary>
    public string Path { get; set; } = "";

    /// <summary>Plays <see cref="Path"/> when the object becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    public bool Looping { get; set; }

    /// <summary>Covers the whole window with black behind the picture; otherwise the picture fits into <see cref="ScreenRect"/>.</summary>
    public bool FullScreen { get; set; } = true;

    /// <summary>Where the picture goes when not full screen, in window pixels.</summary>
    public Rectangle ScreenRect { get; set; }

    /// <summary>Tap to pause and resume, back key to end.</summary>
    public bool UserControls { get; set; } = true;

    public float Volume { get; set; } = 1f;

    /// <summary>Raised once per playback when it ends (naturally, by the user, by <see cref="Stop"/>) or fails to start.</summary>
    public event Action<VideoPlayer>? Finished;

    /// <summary>The file is open: size, rate and length are known.</summary>
    public bool IsPrepared => prepared;

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => playing && !paused;
    public bool IsPaused => playing && paused;

    /// <summary>Whether the picture is on screen (playing or paused).</summary>
    public bool IsVisible => playing;

    public int Width => prepared ? worker!.Width : 0;
    public int Height => prepared ? worker!.Height : 0;
    public double FramesPerSecond => prepared ? worker!.FramesPerSecond : 0;
    public int FrameCount => prepared ? worker!.FrameCount : 0;

    /// <summary>Length in seconds (0 until prepared).</summary>
    public double Length => prepared && worker!.FramesPerSecond > 0 ? worker.FrameCount / worker.FramesPerSecond : 0;

    /// <summary>The frame on screen now (-1 before the first).</summary>
    public int FrameIndex { get; private set; } = -1;

    /// <summary>Frames put on screen since the start of this playback (a measure of smoothness).</summary>
    public int FramesShown { get; private set; }

    /// <summary>The last playback ended because the user stopped it.</summary>
    public bool EndedByUser { get; private set; }

    /// <summary>Play position in seconds; setting it seeks.</summary>
    public double Time
    {
        get => time;
        set
        {
            time = Math.Clamp(value, 0, prepared ? Length : 0);
            if (worker != null && prepared) worker.SeekTo(FrameAt(time));
            SoundTo(time);
        }
    }

    /// <summary>The frame shown at <paramref name="seconds"/>.</summary>
    public int FrameAt(double seconds)
    {
        if (!prepared) return 0;
        int f = (int)Math.Floor(seconds * worker!.FramesPerSecond + 1e-6);
        return Math.Clamp(f, 0, worker.FrameCount - 1);
    }

    /// <summary>The RGBA pixels of the frame on screen (Width × Height × 4).</summary>
    public ReadOnlySpan<byte> FramePixels => pixels;

    /// <summary>Plays a file in a new full-screen player that survives scene changes and removes itself at the end.</summary>
    public static VideoPlayer PlayFullScreen(Runtime runtime, string path)
    {
        var obj = new SceneObject("_video") { SurvivesSceneChange = true };
        var player = obj.AddComponent(new VideoPlayer { Path = path });
        runtime.Add(obj);
        player.Finished += static p => p.Object.Destroy();
        player.Play();
        return player;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable && !playing) Play();
    }

    /// <summary>Starts <paramref name="path"/> from the beginning.</summary>
    public void Play(string path)
    {
        Path = path;
        Play();
    }

    /// <summary>Starts <see cref="Path"/> from the beginning; a paused video continues instead.</summary>
    public void Play()
    {
        if (playing && paused) { Resume(); return; }
        var rt = Runtime;
        if (rt == null) { Log.Warning("VideoPlayer on '" + Name + "': Play while not in a scene"); return; }
        Close();
        finishedFired = false;
        EndedByUser = false;
        FramesShown = 0;
        FrameIndex = -1;
        time = 0;
        string? path = LocalPath(Path);
        if (path == null)
        {
            Log.Error("VideoPlayer: only local files play: " + Path);
            Finish(false);
            return;
        }
        if (!File.Exists(path))
        {
            Log.Error("VideoPlayer: file not found: " + path);
            Finish(false);
            return;
        }
        playing = true;
        paused = false;
        worker = new DecodeWorker(System.IO.Path.GetFileName(path), () => OpenDecoder(path));
        outsideWork = rt.BeginOutsideWork();
        pass = new VideoPass(this);
        rt.AddRenderPass(pass);
        // The back key is taken before any per-frame step runs, so the app's own back handling does not also react.
        takeBack ??= TakeBackPress;
        hookedRuntime = rt;
        rt.AddBeforeUpdate(takeBack);
        Log.Info("VideoPlayer: play " + path);
    }

    void TakeBackPress()
    {
        if (playing && UserControls && FullScreen && hookedRuntime!.Input.ConsumeBackPress()) backRequested = true;
    }

    /// <summary>A plain path, or the path of a "file://" address; null for any other address (nothing is fetched).</summary>
    internal static string? LocalPath(string path)
    {
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            // Callers often join "file://" and a plain path, which is no escaped address: a "#" or "%" in a
            // folder name would be cut off or decoded. The plain reading wins when such a file exists.
            string plain = path.Substring("file://".Length);
            if (plain.StartsWith('/') && File.Exists(plain)) return plain;
            return Uri.TryCreate(path, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : null;
        }
        return path.Contains("://", StringComparison.Ordinal) ? null : path;
    }

    /// <summary>The built-in decoder for Motion-JPEG AVI files, ffmpeg for anything else.</summary>
    internal static IVideoDecoder OpenDecoder(string path)
    {
        Span<byte> head = stackalloc byte[12];
        using (var f = File.OpenRead(path)) head = head[..f.Read(head)];
        if (AviFile.LooksLikeAvi(head))
        {
            try { return new MjpegAviDecoder(path); }
            catch (InvalidDataException ex) when (Ffmpeg.IsAvailable)
            {
                Log.Info("VideoPlayer: " + ex.Message + "; trying ffmpeg");
            }
        }
        if (!Ffmpeg.IsAvailable)
            throw new InvalidDataException("only Motion-JPEG AVI files play without ffmpeg, which is not installed");
        return new FfmpegDecoder(path);
    }

    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        voice?.Pause();
        outsideWork?.Dispose();
        outsideWork = null;
        Runtime?.Invalidate();
    }

    public void Resume()
    {
        if (!playing || !paused) return;
        paused = false;
        voice?.Resume();
        outsideWork ??= Runtime?.BeginOutsideWork();
    }

    /// <summary>Ends the playback now; <see cref="Finished"/> fires.</summary>
    public void Stop()
    {
        if (!playing) return;
        Finish(false);
    }

    protected internal override void Update()
    {
        if (!playing || worker == null) return;
        var rt = Runtime!;
        UpdateInputBlocker(rt);
        if (backRequested) { EndedByUser = true; Finish(true); return; }
        if (!prepared && !Prepare(rt)) return;
        if (UserControls && FullScreen && rt.Input.PointerPressed) { if (paused) Resume(); else Pause(); }
        if (paused) return;

        double next = time + rt.Clock.DeltaTime;
        int wanted = FrameAt(next);
        int taken = worker.TakeUpTo(wanted, pixels, out int newest);
        if (taken >= 0)
        {
            FrameIndex = taken;
            FramesShown++;
            pass!.Dirty = true;
            rt.Invalidate();
        }
        // Wait for the decoder when the frame this time needs is not there yet (buffering).
        bool have = FrameIndex >= wanted || newest >= wanted || worker.EndReached;
        if (!have) return;
        time = next;
        if (voice is { IsFinished: false } && Math.Abs(voice.Position - time) > 0.15) voice.Position = time;
        if (time >= Length - 1e-9)
        {
            if (Looping)
            {
                time = 0;
                worker.SeekTo(0);
                SoundTo(0);
                return;
            }
            time = Length;
            Finish(true);
        }
    }

    /// <summary>
    /// Moves the sound to <paramref name="seconds"/>. A sound track that already played to its end has been
    /// released by the sound system, so going back (a loop, a seek) plays the clip in a fresh voice.
    /// </summary>
    void SoundTo(double seconds)
    {
        if (voice == null) return;
        if (!voice.IsFinished) { voice.Position = seconds; return; }
        if (seconds >= voice.Clip.Length || Runtime is not { } rt) return;
        voice = AudioSystem.For(rt).CreateVoice(voice.Clip);
        voice.Volume = Volume;
        voice.Position = seconds;
        voice.Play();
        if (paused) voice.Pause();
    }

    bool Prepare(Runtime rt)
    {
        if (worker!.Error is { } error)
        {
            Log.Error("VideoPlayer: cannot play " + Path + ": " + error);
            Finish(false);
            return false;
        }
        if (!worker.IsOpen) return false;
        prepared = true;
        pixels = new byte[worker.Width * worker.Height * 4];
        if (worker.AudioWav is { } wav && AudioClip.FromBytes(System.IO.Path.GetFileNameWithoutExtension(Path), wav) is { } clip)
        {
            voice = AudioSystem.For(rt).CreateVoice(clip);
            voice.Volume = Volume;
            voice.Play();
            if (paused) voice.Pause();
        }
        return true;
    }

    void Finish(bool natural)
    {
        bool wasPlaying = playing;
        Close();
        if (natural || wasPlaying || !finishedFired)
        {
            if (natural) Log.Info("VideoPlayer: finished " + Path);
            FireFinished();
        }
    }

    void FireFinished()
    {
        if (finishedFired) return;
        finishedFired = true;
        try { Finished?.Invoke(this); }
        catch (Exception ex) { Log.Error("VideoPlayer: a Finished handler failed: " + ex); }
    }

    /// <summary>
    /// A full-screen video is modal, as a phone's player is: an invisible top-most canvas catches taps, so
    /// nothing of the interface below reacts to them.
    /// </summary>
    void UpdateInputBlocker(Runtime rt)
    {
        bool want = playing && FullScreen;
        if (want && inputBlocker == null)
        {
            inputBlocker = new SceneObject("_video_input_blocker")
            {
                SurvivesSceneChange = true,
                Rect = RectLayout.Stretch,
                Components = { new Canvas { SortOrder = short.MaxValue } },
                Children = { new SceneObject("catcher") { Rect = RectLayout.Stretch, Components = { new ImageView { Color = new Color(0, 0, 0, 0) } } } },
            };
            rt.Add(inputBlocker);
        }
        inputBlocker?.SetActive(want);
    }

    void Close()
    {
        if (inputBlocker != null)
        {
            inputBlocker.Destroy();
            inputBlocker = null;
        }
        playing = false;
        paused = false;
        prepared = false;
        backRequested = false;
        if (hookedRuntime != null)
        {
            hookedRuntime.RemoveBeforeUpdate(takeBack!);
            hookedRuntime = null;
        }
        worker?.Dispose();
        worker = null;
        outsideWork?.Dispose();
        outsideWork = null;
        voice?.Stop();
        voice = null;
        if (pass != null)
        {
            pass.Release();
            Runtime?.RemoveRenderPass(pass);
            pass = null;
        }
        Runtime?.Invalidate();
    }

    protected override void OnDisable()
    {
        if (playing) Finish(false);
    }

    protected override void OnDestroy() => Close();
}
