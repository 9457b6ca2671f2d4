using Brennik.Engine.Logging;

namespace Brennik.Engine.Video;

/// <summary>
/// Decodes a video on its own thread a few frames ahead of what is shown. The main thread takes the
/// newest frame it needs (<see cref="TakeUpTo"/>) and asks for a new starting point with <see cref="SeekTo"/>.
/// Opening the file happens on the worker too, so a slow disk or a slow ffmpeg start never stalls a frame.
/// </summary>
internal sealed class DecodeWorker : IDisposable
{
    const int Slots = 4;

    sealed class Slot
    {
        public int Frame = -1;
        public byte[] Pixels = Array.Empty<byte>();
    }

    readonly object gate = new();
    readonly Slot[] slots = new Slot[Slots];
    readonly Func<IVideoDecoder> open;
    readonly Thread thread;
    IVideoDecoder? decoder;
    int generation, seekFrame;
    bool stop, endReached;

    public DecodeWorker(string name, Func<IVideoDecoder> open)
    {
        this.open = open;
        for (int i = 0; i < Slots; i++) slots[i] = new Slot();
        thread = new Thread(Run) { IsBackground = true, Name = "video " + name };
        thread.Start();
    }

    /// <summary>Set once the decoder is open (read after <see cref="IsOpen"/>).</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    public double FramesPerSecond { get; private set; }
    public int FrameCount { get; private set; }
    public byte[]? AudioWav { get; private set; }

    public volatile bool IsOpen;
    public volatile string? Error;

    /// <summary>Whether the decoder has no more frames after those waiting in the slots.</summary>
    public bool EndReached { get { lock (gate) return endReached; } }

    void Run()
    {
        try { decoder = open(); }
        catch (Exception ex)
        {
            Error = ex.Message;
            return;
        }
        Width = decoder.Width;
        Height = decoder.Height;
        FramesPerSecond = decoder.FramesPerSecond;
        FrameCount = decoder.FrameCount;
        AudioWav = decoder.AudioWav;
        int size = Width * Height * 4;
        foreach (var s in slots) s.Pixels = new byte[size];
        IsOpen = true;

        int seenGeneration = -1, next = 0;
        try
        {
            while (true)
            {
                Slot? free;
                lock (gate)
                {
                    while (!stop && generation == seenGeneration && (endReached || FreeSlot() == null)) Monitor.Wait(gate);
                    if (stop) break;
                    if (generation != seenGeneration)
                    {
                        seenGeneration = generation;
                        next = seekFrame;
                        foreach (var s in slots) s.Frame = -1;
                        endReached = false;
                        decoder.Seek(next);
                    }
                    free = FreeSlot();
                    if (free == null) continue;
                    // Claim it so the main thread never takes a half-written frame.
                    free.Frame = -2;
                }
                int frame = next;
                bool ok = frame < FrameCount && decoder.ReadNext(free.Pixels);
                lock (gate)
                {
                    if (generation != seenGeneration) { free.Frame = -1; continue; }
                    if (ok) { free.Frame = frame; next++; }
                    else
                    {
                        free.Frame = -1;
                        endReached = true;
                        if (frame < FrameCount - 1) Log.Warning("Video: decoding stopped at frame " + frame + " of " + FrameCount);
                    }
                    Monitor.PulseAll(gate);
                }
            }
        }
        catch (Exception ex)
        {
            // Anything escaping this thread would end the whole program; the player sees an early end instead.
            Log.Warning("Video: decoding failed: " + ex.Message);
            lock (gate) endReached = true;
        }
        finally
        {
            try { decoder.Dispose(); }
            catch (Exception ex) { Log.Warning("Video: closing the decoder failed: " + ex.Message); }
        }
    }

    Slot? FreeSlot()
    {
        foreach (var s in slots) if (s.Frame == -1) return s;
        return null;
    }

    /// <summary>
    /// Copies the newest decoded frame at or before <paramref name="wanted"/> into <paramref name="into"/> and frees
    /// it and every older one. Answers that frame's index, or -1 when none is there. <paramref name="newest"/> is the
    /// highest frame decoded so far (-1 for none).
    /// </summary>
    public int TakeUpTo(int wanted, byte[] into, out int newest)
    {
        lock (gate)
        {
            Slot? best = null;
            newest = -1;
            foreach (var s in slots)
            {
                if (s.Frame < 0) continue;
                newest = Math.Max(newest, s.Frame);
                if (s.Frame <= wanted && (best == null || s.Frame > best.Frame)) best = s;
            }
            if (best == null) return -1;
            int frame = best.Frame;
            Buffer.BlockCopy(best.Pixels, 0, into, 0, Math.Min(into.Length, best.Pixels.Length));
            foreach (var s in slots) if (s.Frame >= 0 && s.Frame <= frame) s.Frame = -1;
            Monitor.PulseAll(gate);
            return frame;
        }
    }

    /// <summary>Drops what is decoded and continues from <paramref name="frame"/>.</summary>
    public void SeekTo(int frame)
    {
        lock (gate)
        {
            generation++;
            seekFrame = frame;
            foreach (var s in slots) if (s.Frame >= 0) s.Frame = -1;
            endReached = false;
            Monitor.PulseAll(gate);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stop = true;
            Monitor.PulseAll(gate);
        }
    }
}
