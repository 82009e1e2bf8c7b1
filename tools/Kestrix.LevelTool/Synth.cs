/*
 * Builds short effects and a music loop as float sample buffers, then packs such a buffer into WAV
 * bytes. Effect and Music each allocate a buffer sized in seconds times Rate and layer notes into
 * it through Tone, which adds to what is already there, so overlapping notes mix and the order of
 * calls hardly matters. The mix may go beyond ±1 until Wav scales it down and converts it to
 * 16-bit integers. Noise comes from fixed seeds, so repeated calls give the same sound.
 */
using System.Buffers.Binary;

namespace Kestrix.LevelTool;

/// <summary>
/// A tiny deterministic synthesiser for the game's sound effects and its music track: simple waveforms with
/// envelopes, 22050 Hz mono 16-bit WAV. Everything is made here, so no sound carries a licence question.
/// </summary>
public static class Synth
{
    /// <summary>
    /// Both the sample counts and the WAV header derive from this, so changing it alters the sample
    /// count but keeps pitch and duration.
    /// </summary>
    public const int Rate = 22050;

    /// <summary>
    /// Each name needs a matching case in Effect, which throws ArgumentException for any other.
    /// </summary>
    public static readonly string[] EffectNames = ["buttonClicked", "placed", "win", "lose", "failPlaced", "fallBrick", "holdBrick", "dropBrick"];

    public const string MusicName = "music_theme";

    private enum Wave { Sine, Square, Triangle, Noise }

    /// <summary>
    /// Equal temperament around note 69 = 440 Hz: 12 steps double the frequency, so 81 gives 880
    /// Hz.
    /// </summary>
    private static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Adds a tone into <paramref name="buf"/> with a linear attack and exponential decay; the frequency may glide.</summary>
    private static void Tone(float[] buf, double start, double length, double f0, double f1, Wave wave, double volume,
        double attack = 0.005, double decay = 8, double duty = 0.5, uint noiseSeed = 1)
    {
        // Times become sample indices, rounded down. A note that runs past the buffer is cut by
        // the loop condition, losing its release, so callers size the buffer to hold the last
        // note's end.
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        double phase = 0;
        // The final | 1 keeps the state non-zero; a xorshift generator started at zero would
        // return zero for ever.
        uint noise = noiseSeed * 2654435761u | 1;
        float held = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            double f = f0 + (f1 - f0) * (i / (double)n);
            // Phase is accumulated in cycles instead of computed as f * t, so a gliding frequency
            // bends smoothly without jumps; the next line wraps it to 0..1.
            phase += f / Rate;
            phase -= Math.Floor(phase);
            double v = wave switch
            {
                Wave.Sine => Math.Sin(2 * Math.PI * phase),
                Wave.Square => phase < duty ? 1 : -1,
                Wave.Triangle => 4 * Math.Abs(phase - 0.5) - 1,
                _ => NextNoise(ref noise, ref held, i, f),
            };
            // Attack must be above 0: the first sample has t = 0, and 0 / 0 would put NaN into the
            // mix. Decay is a rate per second, so at 8 the level falls to about 37% after 0.125 s.
            double env = Math.Min(1, t / attack) * Math.Exp(-decay * t);
            // A short release at the end keeps every note click-free.
            double release = Math.Min(1, (n - i) / (0.004 * Rate));
            buf[s0 + i] += (float)(v * env * release * volume);
        }
    }

    private static float NextNoise(ref uint state, ref float held, int i, double f)
    {
        // Sample-and-hold noise: f sets how often a new random value is drawn (lower = darker).
        int every = Math.Max(1, (int)(Rate / Math.Max(1, f)));
        // Sample 0 always draws, so held is set before its first use. At 7000 Hz a value lasts
        // 22050 / 7000 = 3 samples.
        if (i % every == 0)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            // Maps the low 16 bits, 0..65535, onto -1..1.
            held = (state & 0xFFFF) / 32767.5f - 1f;
        }
        return held;
    }

    public static float[] Effect(string name)
    {
        float[] b;
        switch (name)
        {
            case "buttonClicked":
                b = new float[(int)(0.06 * Rate)];
                Tone(b, 0, 0.06, 1320, 1100, Wave.Sine, 0.5, 0.001, 60);
                Tone(b, 0, 0.02, 4000, 4000, Wave.Noise, 0.08, 0.001, 150);
                break;
            case "placed":
                b = new float[(int)(0.22 * Rate)];
                Tone(b, 0, 0.1, Midi(79), Midi(79), Wave.Square, 0.22, 0.002, 25, 0.25);
                Tone(b, 0.06, 0.16, Midi(86), Midi(86), Wave.Square, 0.22, 0.002, 20, 0.25);
                Tone(b, 0, 0.05, 180, 60, Wave.Sine, 0.5, 0.001, 40);
                break;
            case "win":
                b = new float[(int)(1.0 * Rate)];
                double[] up = [72, 76, 79, 84];
                for (int i = 0; i < up.Length; i++)
                {
                    // The last note starts at 0.33 s and lasts 0.6 s, ending at 0.93 s inside the
                    // 1 s buffer. Earlier notes last 0.14 s but start 0.11 s apart, so they
                    // overlap slightly.
                    double len = i == up.Length - 1 ? 0.6 : 0.14;
                    Tone(b, i * 0.11, len, Midi(up[i]), Midi(up[i]), Wave.Square, 0.2, 0.003, i == 3 ? 4 : 10, 0.25);
                    Tone(b, i * 0.11, len, Midi(up[i] - 12), Midi(up[i] - 12), Wave.Triangle, 0.3, 0.003, i == 3 ? 4 : 10);
                }
                Tone(b, 0.33, 0.6, Midi(88), Midi(88), Wave.Sine, 0.12, 0.02, 5);
                break;
            case "lose":
                b = new float[(int)(0.9 * Rate)];
                // Only the last note glides, sinking a semitone from 60 to 59.
                double[] down = [67, 64, 60];
                for (int i = 0; i < down.Length; i++)
                    Tone(b, i * 0.22, i == 2 ? 0.45 : 0.24, Midi(down[i]), Midi(down[i] - (i == 2 ? 1 : 0)), Wave.Triangle, 0.45, 0.005, 5);
                break;
            case "failPlaced":
                b = new float[(int)(0.2 * Rate)];
                // The two squares stay 5 Hz apart throughout their glide, which makes them beat
                // roughly against each other.
                Tone(b, 0, 0.2, 150, 120, Wave.Square, 0.22, 0.002, 14, 0.4);
                Tone(b, 0, 0.2, 155, 125, Wave.Square, 0.18, 0.002, 14, 0.4);
                break;
            case "fallBrick":
                b = new float[(int)(0.16 * Rate)];
                Tone(b, 0, 0.14, 140, 55, Wave.Sine, 0.7, 0.001, 30);
                Tone(b, 0, 0.08, 2500, 2500, Wave.Noise, 0.18, 0.001, 60, noiseSeed: 7);
                break;
            case "holdBrick":
                b = new float[(int)(0.1 * Rate)];
                Tone(b, 0, 0.1, 420, 760, Wave.Triangle, 0.45, 0.003, 22);
                break;
            case "dropBrick":
                b = new float[(int)(0.14 * Rate)];
                Tone(b, 0, 0.14, 560, 260, Wave.Triangle, 0.45, 0.003, 18);
                break;
            default:
                throw new ArgumentException($"no sound \"{name}\"");
        }
        return b;
    }

    // Eighth notes per bar; -1 holds the previous note, -2 is a rest.
    private static readonly int[][] Melody =
    [
        [76, 79, 84, 79, 76, 74, 72, 74], [76, -1, 72, 76, 81, -1, 79, 76], [77, 81, 84, 81, 79, 77, 76, 77], [74, -1, 79, -1, 71, 74, 79, -1],
        [76, 79, 84, 86, 84, 79, 76, 79], [81, -1, 79, 76, 72, -1, 76, -1], [77, 76, 74, 72, 74, 77, 81, 79], [79, -1, 74, -1, 71, -1, -2, -2],
        [72, 77, 81, -1, 84, -1, 81, 77], [74, 79, 83, -1, 86, -1, 83, 79], [76, 79, 83, 79, 76, 71, 76, 79], [81, -1, 84, -1, 81, 79, 76, -1],
        [77, 81, 84, 89, 88, 84, 81, 77], [79, 83, 86, -1, 83, -1, 79, 74], [76, 79, 84, -1, 79, 76, 72, 76], [74, -1, 71, -1, 67, -1, -2, -2],
    ];

    // Root of each bar's chord: C Am F G C Am F G, F G Em Am F G C G.
    private static readonly int[] Roots = [48, 45, 41, 43, 48, 45, 41, 43, 41, 43, 40, 45, 41, 43, 48, 43];

    /// <summary>A loopable 32 s tune at 120 beats a minute: square-wave lead, triangle bass, noise hats and a soft kick.</summary>
    public static float[] Music()
    {
        const double eighth = 0.25;
        const double bar = eighth * 8;
        // 16 bars of 2 s give 32 s. Roots is indexed by the same bar number, so it needs an entry
        // for each Melody row, and each row needs eight steps.
        var b = new float[(int)(bar * Melody.Length * Rate)];
        for (int m = 0; m < Melody.Length; m++)
        {
            double t0 = m * bar;
            var notes = Melody[m];
            for (int i = 0; i < 8; i++)
            {
                // Skips rests and also holds, whose time was already given to the note before
                // them. Holds do not cross bars: a -1 opening a bar would be silent.
                if (notes[i] < 0) continue;
                // Counts the note and the -1 steps straight after it: 76, -1, 72 gives 76 a length
                // of 2, or 0.5 s.
                int len = 1;
                while (i + len < 8 && notes[i + len] == -1) len++;
                Tone(b, t0 + i * eighth, len * eighth, Midi(notes[i]), Midi(notes[i]), Wave.Square, 0.11, 0.006, 2.2, 0.25);
                // A quiet echo an eighth later widens the lead.
                Tone(b, t0 + (i + 0.5) * eighth, len * eighth, Midi(notes[i]), Midi(notes[i]), Wave.Square, 0.035, 0.006, 3, 0.125);
            }
            int root = Roots[m];
            // Root, octave, fifth, octave, played twice; with no third, the same pattern fits
            // major and minor chords.
            int[] bass = [root, root + 12, root + 7, root + 12, root, root + 12, root + 7, root + 12];
            for (int i = 0; i < 8; i++) Tone(b, t0 + i * eighth, eighth * 0.95, Midi(bass[i]), Midi(bass[i]), Wave.Triangle, 0.28, 0.004, 3);
            for (int beat = 0; beat < 4; beat++)
            {
                // Kicks fall on beats 0 and 2, hats halfway through every beat. The hat seed
                // differs for each beat of the tune, so the hats are not identical copies.
                if (beat % 2 == 0) Tone(b, t0 + beat * 2 * eighth, 0.12, 120, 45, Wave.Sine, 0.45, 0.001, 25);
                Tone(b, t0 + (beat * 2 + 1) * eighth, 0.05, 7000, 7000, Wave.Noise, 0.05, 0.001, 70, noiseSeed: (uint)(m * 8 + beat + 3));
            }
        }
        return b;
    }

    public static byte[] Wav(float[] samples)
    {
        // Max throws on an empty sequence, so empty input takes a peak of 1 and yields just the
        // 44-byte header.
        float peak = samples.Length == 0 ? 1 : Math.Max(1e-6f, samples.Max(Math.Abs));
        // Only loud mixes are scaled: a peak of 1.9 gets gain 0.5, while quieter sounds keep their
        // level relative to one another.
        float gain = peak > 0.95f ? 0.95f / peak : 1f;
        var bytes = new byte[44 + samples.Length * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // RIFF counts the bytes after this field: the whole file less 8.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples.Length * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Rate);
        // Bytes per second, at 2 bytes per mono sample; this and the block size below must change
        // if the channels or bit depth do.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Clamp((int)MathF.Round(samples[i] * gain * 32767f), -32768, 32767));
        return bytes;
    }
}
