/*
 * Computes each sound from a formula. Drone, Gong and Fanfare hand Make a function from time in
 * seconds to a level; Make calls it once per frame, writes the results behind a WAV header and
 * passes the bytes to AudioClip. The functions keep no state between calls.
 */
using System.Buffers.Binary;
using Brennik.Engine.Audio;

namespace Brennik.Desktop.TimerDemo;

/// <summary>Small synthesised sounds for the timer demo: two drones, a gong and a fanfare (16-bit mono WAV).</summary>
internal static class DemoSounds
{
    const int Rate = 22050;

    /// <summary>A soft drone of two detuned tones with a slow swell; whole periods so it loops without a click.</summary>
    public static AudioClip Drone(string name, double baseHz, double seconds) =>
        Make(name, seconds, t =>
        {
            // Runs through one full cycle over the clip, from 0.6 up to 1, down to 0.2 and back,
            // so the loudness matches where the loop joins.
            double swell = 0.6 + 0.4 * Math.Sin(2 * Math.PI * t / seconds);
            return swell * (0.18 * Math.Sin(2 * Math.PI * baseHz * t) + 0.12 * Math.Sin(2 * Math.PI * baseHz * 1.5 * t) + 0.05 * Math.Sin(2 * Math.PI * baseHz * 2.01 * t));
        });

    /// <summary>A struck metal plate: inharmonic partials fading over a few seconds.</summary>
    public static AudioClip Gong() =>
        Make("gong", 4, t =>
        {
            // The second factor ramps up over the first 5 ms to soften the onset; the decay leaves
            // about 1% after 4 seconds.
            double env = Math.Exp(-t * 1.1) * Math.Min(1, t * 200);
            return env * (0.35 * Math.Sin(2 * Math.PI * 98 * t) + 0.2 * Math.Sin(2 * Math.PI * 156 * t) + 0.12 * Math.Sin(2 * Math.PI * 233 * t) + 0.06 * Math.Sin(2 * Math.PI * 411 * t));
        });

    /// <summary>Three rising notes and a held chord.</summary>
    public static AudioClip Fanfare() =>
        Make("fanfare", 2.6, t =>
        {
            double[] notes = [392, 494, 587];
            // Slots 0 to 2 are single notes and 3 is the chord; the cap keeps later times in the
            // chord. At t = 0.5 the slot is 2, with local = 0.06.
            int i = Math.Min((int)(t / 0.22), 3);
            if (i < 3)
            {
                double local = t - i * 0.22;
                return Math.Exp(-local * 5) * 0.3 * Square(notes[i], t);
            }
            double held = t - 0.66;
            return Math.Exp(-held * 1.2) * 0.12 * (Square(392, t) + Square(494, t) + Square(784, t));
        });

    /// <summary>
    /// The first two terms of a square wave's series, the tone and a third of its third harmonic;
    /// the peak is about 0.94.
    /// </summary>
    static double Square(double hz, double t) => Math.Sin(2 * Math.PI * hz * t) + Math.Sin(6 * Math.PI * hz * t) / 3;

    static AudioClip Make(string name, double seconds, Func<double, double> sample)
    {
        int frames = (int)(seconds * Rate);
        var bytes = new byte[44 + frames * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the 8 bytes of its own tag and size field.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], frames * 2);
        for (int i = 0; i < frames; i++)
        {
            // Clamping first keeps the scaled value within ±32000, inside the range of a short, so
            // the cast cannot wrap.
            double v = Math.Clamp(sample((double)i / Rate), -1, 1);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)(v * 32000));
        }
        return AudioClip.FromBytes(name, bytes)!;
    }
}
