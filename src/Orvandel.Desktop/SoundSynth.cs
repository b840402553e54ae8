/*
 * Builds each sound in memory as a buffer of float samples that is then packed into a WAV. Effect
 * and Music both hash the name and seed an Lcg with it, so the name alone drives the choices.
 * Effect hands over to one generator (Noise, Tone or Sweep), while Music mixes many AddTone calls
 * into one shared buffer. Both finish in Wav, which clips the samples and writes the header.
 */
namespace Orvandel.Desktop;

/// <summary>
/// Sounds and music made from their resource names when no file exists: the words of the name choose
/// the kind of sound, the name's hash the pitch and detail. Output is 16-bit mono WAV at 44.1 kHz.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 44100;

    public static byte[] Effect(string name)
    {
        var n = name.ToLowerInvariant();
        // Hashes the name as given, not the lowered copy, so letter case never changes the kind of
        // sound but may change its pitch.
        uint h = ProceduralArt.Hash(name);
        var rng = new Lcg(h);
        float[] s;
        // The first match wins, so the order matters: "sword_block" gives the short noise of a
        // cut, not the metallic tone.
        if (n.Contains("thunder")) s = Noise(1.4f, ref rng, 0.9f, 6f, 0.02f, 400f);
        else if (n.Contains("explosion")) s = Noise(0.8f, ref rng, 1f, 5f, 0.01f, 900f);
        else if (n.Contains("stab") || n.Contains("cut") || n.Contains("sword")) s = Noise(0.18f, ref rng, 0.8f, 22f, 0.005f, 5000f);
        else if (n.Contains("shield") || n.Contains("block")) s = Tone(0.25f, 220f + h % 60, 18f, 0.7f, metallic: true);
        else if (n.Contains("resume") || n.Contains("heal") || n.Contains("powerup")) s = Sweep(0.45f, 400f, 1200f, 0.5f);
        else if (n.Contains("button")) s = Tone(0.08f, 880f + h % 200, 40f, 0.5f);
        else s = Tone(0.1f, 500f + h % 400, 30f, 0.5f);
        return Wav(s);
    }

    /// <summary>An eight-bar loop: a chord progression with a bass and a simple melody.</summary>
    public static byte[] Music(string name)
    {
        uint h = ProceduralArt.Hash(name);
        var rng = new Lcg(h);
        float bpm = 84 + h % 40;
        float beat = 60f / bpm;
        int bars = 8;
        // At 120 bpm a beat is 0.5 s, so the loop holds 8 * 4 * 0.5 * 44100 = 705600 samples, or
        // 16 s.
        int total = (int)(bars * 4 * beat * Rate);
        var s = new float[total];
        float root = 196f * MathF.Pow(2, (h % 7) / 12f);
        // Entries are indexes into scale, not semitones: degree 5 means scale[5], 9 semitones
        // above the root.
        int[][] progressions = { new[] { 0, 5, 3, 4 }, new[] { 0, 3, 4, 0 }, new[] { 0, 4, 5, 3 } };
        var prog = progressions[h % 3];
        int[] scale = { 0, 2, 4, 5, 7, 9, 11, 12 };
        for (int bar = 0; bar < bars; bar++)
        {
            int degree = prog[bar % 4];
            float chordRoot = root * MathF.Pow(2, scale[degree] / 12f);
            int start = (int)(bar * 4 * beat * Rate), len = (int)(4 * beat * Rate);
            // pad chord
            foreach (var interval in new[] { 0, 4, 7 })
                AddTone(s, start, len, chordRoot * MathF.Pow(2, interval / 12f), 0.06f, 0.3f, 0.5f);
            // bass on every beat
            for (int b = 0; b < 4; b++)
                AddTone(s, start + (int)(b * beat * Rate), (int)(beat * Rate * 0.9f), chordRoot / 2, 0.12f, 0.01f, 0.2f);
            // melody: eighth notes from the scale
            for (int e = 0; e < 8; e++)
            {
                // A rest uses one draw and a note two, so an added or dropped draw changes the
                // rest of the melody.
                if (rng.Next() % 3 == 0) continue;
                // The modulo wraps past the top of the scale: degree 5 plus 4 is 9, which becomes
                // index 1.
                int note = scale[(degree + (int)(rng.Next() % 5)) % scale.Length];
                // Starts from root, not chordRoot, because note already includes the degree.
                AddTone(s, start + (int)(e * beat / 2 * Rate), (int)(beat / 2 * Rate * 0.8f), root * 2 * MathF.Pow(2, note / 12f), 0.07f, 0.01f, 0.1f);
            }
        }
        return Wav(s);
    }

    /// <summary>
    /// Adds to what the buffer holds and stops at its end. Music's layers peak at 3 * 0.06 + 0.12 +
    /// 0.07 = 0.37, so Wav has nothing to clip.
    /// </summary>
    private static void AddTone(float[] s, int start, int len, float freq, float amp, float attack, float release)
    {
        int a = (int)(attack * Rate), r = (int)(release * Rate);
        for (int i = 0; i < len && start + i < s.Length; i++)
        {
            float env = i < a ? i / (float)Math.Max(1, a) : i > len - r ? (len - i) / (float)Math.Max(1, r) : 1f;
            float t = i / (float)Rate;
            float v = MathF.Sin(MathF.Tau * freq * t) * 0.8f + MathF.Sin(MathF.Tau * freq * 2 * t) * 0.2f;
            s[start + i] += v * amp * env;
        }
    }

    private static float[] Tone(float seconds, float freq, float decay, float amp, bool metallic = false)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float v = MathF.Sin(MathF.Tau * freq * t);
            if (metallic) v = 0.6f * v + 0.3f * MathF.Sin(MathF.Tau * freq * 2.76f * t) + 0.2f * MathF.Sin(MathF.Tau * freq * 5.4f * t);
            // The ramp over the first 80 samples, about 2 ms, avoids a click at the start.
            s[i] = v * amp * MathF.Exp(-decay * t) * MathF.Min(1, i / 80f);
        }
        return s;
    }

    private static float[] Sweep(float seconds, float from, float to, float amp)
    {
        var s = new float[(int)(seconds * Rate)];
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            // Phase is summed step by step because the frequency moves; sin(freq * t) would end a
            // 400 to 1200 sweep at 2000 Hz.
            phase += MathF.Tau * (from + (to - from) * t) / Rate;
            s[i] = MathF.Sin(phase) * amp * MathF.Sin(MathF.PI * t);
        }
        return s;
    }

    /// <summary>
    /// Lcg is a struct, so without ref the draws would advance only a copy.
    /// </summary>
    private static float[] Noise(float seconds, ref Lcg rng, float amp, float decay, float attack, float cutoff)
    {
        var s = new float[(int)(seconds * Rate)];
        // Smoothing factor of a one-pole low-pass: a 400 Hz cutoff gives about 0.055, and a higher
        // cutoff lets more hiss through.
        float lp = 0, k = 1 - MathF.Exp(-MathF.Tau * cutoff / Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float white = (rng.Next() / (float)uint.MaxValue) * 2 - 1;
            lp += (white - lp) * k;
            // The floor on attack keeps a zero attack from giving 0 / 0 at the first sample.
            float env = MathF.Min(1, t / MathF.Max(attack, 1e-4f)) * MathF.Exp(-decay * t);
            s[i] = Math.Clamp(lp * 2.5f, -1, 1) * amp * env;
        }
        return s;
    }

    public static byte[] Wav(float[] samples)
    {
        using var ms = new MemoryStream(44 + samples.Length * 2);
        using var w = new BinaryWriter(ms);
        // The u8 literals write raw bytes, where a string would get a length prefix. 36 is the
        // 44-byte header less the 8 bytes before the size starts counting.
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        // Clamping first keeps the cast within a short; full scale becomes 32000.
        foreach (var v in samples) w.Write((short)(Math.Clamp(v, -1f, 1f) * 32000));
        w.Flush();
        return ms.ToArray();
    }

    private struct Lcg(uint seed)
    {
        /// <summary>
        /// Seeds 0 and 1 give the same sequence.
        /// </summary>
        private uint state = seed == 0 ? 1u : seed;
        public uint Next() { state = state * 1664525u + 1013904223u; return state; }
    }
}
