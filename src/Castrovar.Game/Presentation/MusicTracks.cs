/*
 * Synthesises whole music tracks in memory from small recipes looked up by name. FramesOf gives a
 * track's length without rendering, and Render builds the samples to that same length. Render
 * composes the melodies first, then mixes one section of pad, bass and drums, repeats it over the
 * track, lays the lead on top and finishes with echo and normalisation. The voices mix through
 * Add, which wraps at the buffer's end. One SynthKit made from the name supplies the random draws,
 * so the order of calls that use it is part of the result.
 */
namespace Castrovar.Game;

/// <summary>
/// The music tracks, composed from their recipes when first played: a chord progression on a pad, a bass
/// line, a melody drawn from the chords and the scale, and drums. A track is stereo at <see cref="Rate"/> and
/// loops without a seam (note tails wrap around to its start). The same name always gives the same samples.
/// </summary>
internal static class MusicTracks
{
    public const int Rate = 22050;

    internal enum Drums { None, March, Drive, Soft }
    internal enum Lead { Pulse, Flute, Bell, Strings }

    /// <summary>
    /// Root is a MIDI note and Mode holds semitone offsets from it; code takes degrees modulo 7, so
    /// a mode needs seven entries. Progression needs eight, one per bar. A higher Busy favours
    /// short melody notes.
    /// </summary>
    internal sealed record Recipe(float Bpm, int Root, int[] Mode, int[] Progression, int Sections, Drums Drums, Lead Lead, float PadCut, float Busy);

    private static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };
    private static readonly int[] Dorian = { 0, 2, 3, 5, 7, 9, 10 };
    private static readonly int[] HarmonicMinor = { 0, 2, 3, 5, 7, 8, 11 };
    private static readonly int[] Mixolydian = { 0, 2, 4, 5, 7, 9, 10 };

    // Progressions are scale degrees (0 = tonic), one chord per bar, eight bars per section.
    private static readonly Dictionary<string, Recipe> s_recipes = new()
    {
        ["music_intro"] = new(84, 50, Dorian, new[] { 0, 6, 3, 0, 0, 6, 4, 4 }, 2, Drums.Soft, Lead.Flute, 0.05f, 0.45f),
        ["music_menu"] = new(100, 55, Major, new[] { 0, 4, 5, 3, 0, 4, 3, 4 }, 4, Drums.Soft, Lead.Bell, 0.06f, 0.55f),
        ["music_tutorial"] = new(92, 60, Major, new[] { 0, 3, 4, 0, 5, 3, 1, 4 }, 4, Drums.Soft, Lead.Flute, 0.07f, 0.4f),
        ["music_castle"] = new(108, 53, Mixolydian, new[] { 0, 6, 3, 0, 0, 6, 4, 0 }, 4, Drums.March, Lead.Strings, 0.05f, 0.6f),
        ["music_gameplay_conquest"] = new(132, 52, HarmonicMinor, new[] { 0, 5, 3, 4, 0, 5, 6, 4 }, 4, Drums.Drive, Lead.Pulse, 0.09f, 0.75f),
        ["music_gameplay_infinite"] = new(124, 57, Minor, new[] { 0, 6, 5, 6, 0, 3, 4, 4 }, 4, Drums.Drive, Lead.Strings, 0.08f, 0.7f),
        ["music_defeat"] = new(66, 48, Minor, new[] { 0, 5, 3, 4, 0, 5, 1, 4 }, 2, Drums.None, Lead.Strings, 0.04f, 0.3f),
        ["music_victory"] = new(116, 62, Major, new[] { 0, 3, 4, 0, 5, 3, 4, 0 }, 2, Drums.March, Lead.Pulse, 0.08f, 0.65f),
    };

    public static IEnumerable<string> Names => s_recipes.Keys;

    public static bool Has(string name) => s_recipes.ContainsKey(name);

    /// <summary>
    /// Rounding here, once per bar, keeps bar starts on whole frames and lets FramesOf and Render
    /// agree. At 100 beats per minute a bar is 22050 * 60 / 100 * 4 = 52920 frames.
    /// </summary>
    private static int BarFrames(Recipe r) => (int)Math.Round(Rate * 60.0 / r.Bpm * 4);

    public static int FramesOf(string name)
    {
        // An unknown name throws here, so callers check Has first. For "music_menu" the result is
        // 52920 * 8 * 4 = 1693440 frames, or 76.8 seconds.
        var r = s_recipes[name];
        return BarFrames(r) * 8 * r.Sections;
    }

    public static float[] Render(string name)
    {
        var r = s_recipes[name];
        int bar = BarFrames(r);
        int bars = 8 * r.Sections;
        int frames = bar * bars;
        var l = new float[frames];
        var rt = new float[frames];
        // The melodies draw from this generator before the drums do. Adding, removing or
        // reordering a draw changes everything drawn after it.
        var rng = new SynthKit(name);
        float beat = bar / 4f; // frames per beat

        // The melody of each section: A, B, A again, B with its own ending.
        var motifs = new List<(int Step, int Len, int Note)>[] { Melody(r, rng, 0), Melody(r, rng, 1), Melody(r, rng, 2) };
        // The third motif is composed even when a two-section track doesn't play it, and its draws
        // still come before the drum noise.
        int[] order = r.Sections >= 4 ? new[] { 0, 1, 0, 2 } : new[] { 0, 1 };

        // The accompaniment (pad, bass, drums) is the same in every section: render one section and repeat it.
        int section = 8 * bar;
        // These buffers are one section long, so tails from the eighth bar wrap into the first.
        // That is what makes the repeated section join up with itself.
        var accL = new float[section];
        var accR = new float[section];
        for (int b = 0; b < 8; b++)
        {
            int deg = r.Progression[b];
            int start = b * bar;
            var chord = Chord(r, deg);
            // Pad: the triad, held for the bar, slightly detuned between the ears.
            foreach (var n in chord)
                Pad(accL, accR, start, bar, SynthKit.Midi(n), r.PadCut);
            // Bass: root (and fifth) on the beats.
            int root = r.Root - 12 + r.Mode[deg % 7] + (deg >= 7 ? 12 : 0);
            for (int q = 0; q < 4; q++)
            {
                // Drive alternates the root with the fifth, seven semitones up. Without drums, a
                // single root note lasts the whole bar and the loop stops at the second beat.
                int note = r.Drums == Drums.Drive && q % 2 == 1 ? root + 7 : root;
                int len = r.Drums == Drums.None ? bar : (int)(beat * 0.9f);
                if (r.Drums == Drums.None && q > 0) break;
                Bass(accL, accR, start + (int)(q * beat), len, SynthKit.Midi(note));
            }
            Drum(accL, accR, r.Drums, start, beat, rng, b);
        }
        for (int i = 0; i < frames; i++)
        {
            l[i] = accL[i % section];
            rt[i] = accR[i % section];
        }

        // Melody over the sections.
        for (int s = 0; s < r.Sections; s++)
        {
            // With four sections, s = 2 picks order[2] = 0, so the first motif returns.
            var motif = motifs[order[s % order.Length]];
            int sectionStart = s * 8 * bar;
            float eighth = beat / 2f;
            foreach (var (step, len, note) in motif)
                Melody(l, rt, sectionStart + (int)(step * eighth), (int)(len * eighth), SynthKit.Midi(note), r.Lead);
        }

        // A short echo on the right gives the mix some room; it wraps around like the note tails.
        int delay = (int)(beat * 0.75f);
        // The echo goes to its own buffer so that it reads only the dry left channel and doesn't
        // feed back into itself. At 100 beats per minute the delay is 9922 frames, about 0.45
        // seconds.
        var echo = new float[frames];
        for (int i = 0; i < frames; i++) echo[(i + delay) % frames] = l[i] * 0.25f;
        var stereo = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            stereo[i * 2] = l[i];
            stereo[i * 2 + 1] = rt[i] + echo[i];
        }
        // Scaling comes last because the layers and the echo add up without any limit of their
        // own.
        SynthKit.Normalise(stereo, 0.6f);
        return stereo;
    }

    private static int[] Chord(Recipe r, int deg)
    {
        // Stacks every second scale degree, going up an octave past the seventh. In Major with
        // root 55, degree 4 takes degrees 4, 6 and 8, giving notes 62, 66 and 69.
        var res = new int[3];
        for (int k = 0; k < 3; k++)
        {
            int d = deg + 2 * k;
            res[k] = r.Root + r.Mode[d % 7] + 12 * (d / 7);
        }
        return res;
    }

    private static int ScaleNote(Recipe r, int index)
    {
        // Floor, unlike integer division, would keep d within 0 to 6 for a negative index too.
        // Index 9 gives octave 1 and degree 2, so root 55 in Major yields 55 + 12 + 4 + 12 = 83.
        int oct = (int)Math.Floor(index / 7.0);
        int d = index - oct * 7;
        return r.Root + 12 + r.Mode[d] + 12 * oct;
    }

    /// <summary>A melody for one section of eight bars: (start in eighths, length in eighths, midi note).</summary>
    private static List<(int, int, int)> Melody(Recipe r, SynthKit rng, int variant)
    {
        // The scale position carries over from note to note and across bars, so the line moves
        // from where it was instead of restarting on each chord.
        var notes = new List<(int, int, int)>();
        int idx = 2 + rng.Next(3); // position in the scale, from the octave above the root
        for (int b = 0; b < 8; b++)
        {
            int deg = r.Progression[b];
            int step = 0;
            while (step < 8)
            {
                bool strong = step % 4 == 0;
                int len = rng.Range(0, 1) < r.Busy ? 1 + rng.Next(2) : 2 + rng.Next(3);
                // In the last bar a note reaching the end fills the bar exactly, and variant 2
                // holds one note for all eight eighths.
                if (b == 7 && step + len >= 8 || (variant == 2 && b == 7)) len = 8 - step;
                // No note crosses a bar line, so each bar starts at step 0 and its first note is
                // fitted to that bar's chord.
                len = Math.Min(len, 8 - step);
                if (strong)
                {
                    // Land on a chord tone near the current place.
                    int best = idx, bestDist = 99;
                    for (int c = -4; c <= 4; c++)
                    {
                        int cand = idx + c;
                        // The second modulo keeps the result at 0 to 6 when cand lies below deg.
                        // Values 0, 2 and 4 are the chord's root, third and fifth.
                        int rel = ((cand - deg) % 7 + 7) % 7;
                        // The strict comparison gives ties to the lower note: from idx 4 over
                        // degree 3, both 3 and 5 are one step away, and 3 wins.
                        if (rel is 0 or 2 or 4 && Math.Abs(c) < bestDist) { best = cand; bestDist = Math.Abs(c); }
                    }
                    idx = best;
                }
                else
                {
                    idx += rng.Next(5) - 2;
                }
                // Keeps the octave while moving to the root: over degree 4, idx 8 becomes 4 + 7 =
                // 11. Variant 1 skips this and may end on another chord tone.
                if (b == 7 && step == 0 && variant != 1) idx = deg + 7 * (idx / 7); // phrase ends on the chord's root
                idx = Math.Clamp(idx, 0, 11);
                // A weak note whose draw is 0.12 or less becomes a rest, and step still advances
                // past it. The draw comes first in the condition, so strong notes use one up as
                // well.
                if (rng.Range(0, 1) > 0.12f || strong) notes.Add((b * 8 + step, len, ScaleNote(r, idx)));
                step += len;
            }
        }
        return notes;
    }

    /// <summary>
    /// Mixes by adding, so voices may overlap. A position past the end wraps: Length + 5 lands on
    /// frame 5. The position must not be negative.
    /// </summary>
    private static void Add(float[] buf, int at, float v) => buf[at % buf.Length] += v;

    private static void Pad(float[] l, float[] r, int start, int len, float f, float cut)
    {
        var lpL = new SynthKit.LowPass();
        var lpR = new SynthKit.LowPass();
        // The release runs a third of a second past the bar, so each chord fades under the next
        // one.
        int rel = Rate / 3;
        for (int i = 0; i < len + rel; i++)
        {
            float t = i / (float)Rate;
            float env = SynthKit.Note(t, len / (float)Rate, 0.25f, rel / (float)Rate) * 0.09f;
            float a = SynthKit.Saw(f * 0.997f * t) + SynthKit.Tri(f * 0.5f * t) * 0.5f;
            float b = SynthKit.Saw(f * 1.003f * t) + SynthKit.Tri(f * 0.5f * t) * 0.5f;
            Add(l, start + i, lpL.Run(a, cut) * env);
            Add(r, start + i, lpR.Run(b, cut) * env);
        }
    }

    private static void Bass(float[] l, float[] r, int start, int len, float f)
    {
        int rel = Rate / 20;
        for (int i = 0; i < len + rel; i++)
        {
            float t = i / (float)Rate;
            float v = (SynthKit.Tri(f * t) * 0.8f + SynthKit.Sine(f * 2f * t) * 0.2f) * SynthKit.Note(t, len / (float)Rate, 0.008f, rel / (float)Rate) * 0.28f;
            Add(l, start + i, v);
            Add(r, start + i, v);
        }
    }

    private static void Melody(float[] l, float[] r, int start, int len, float f, Lead lead)
    {
        int rel = Rate / 8;
        float p = 0;
        for (int i = 0; i < len + rel; i++)
        {
            float t = i / (float)Rate;
            float vib = 1f + 0.005f * SynthKit.Sine(5.2f * t) * Math.Min(1f, t / 0.3f);
            // Phase is accumulated in cycles because the pitch varies; multiplying the changing
            // frequency by t would bend the pitch further as the note goes on. The vibrato grows
            // over 0.3 seconds, leaving short notes nearly straight.
            p += f * vib / Rate;
            float v = lead switch
            {
                Lead.Pulse => SynthKit.Pulse(p, 0.25f) * 0.35f + SynthKit.Sine(p) * 0.3f,
                Lead.Flute => SynthKit.Sine(p) * 0.8f + SynthKit.Sine(2f * p) * 0.1f,
                Lead.Bell => SynthKit.Sine(p + 0.6f * SynthKit.Sine(2f * p) * MathF.Exp(-t / 0.3f)) * 0.8f,
                _ => (SynthKit.Saw(p) * 0.4f + SynthKit.Saw(p * 1.004f) * 0.3f) * 0.8f,
            };
            // The bell decays by itself however long the note is; the second envelope still ends
            // it at the written length.
            float env = lead == Lead.Bell
                ? SynthKit.AD(t, 0.004f, 0.35f) * SynthKit.Note(t, len / (float)Rate, 0f, rel / (float)Rate)
                : SynthKit.Note(t, len / (float)Rate, 0.02f, rel / (float)Rate);
            v *= env * 0.3f;
            Add(l, start + i, v * 0.8f);
            Add(r, start + i, v);
        }
    }

    /// <summary>
    /// Walks the bar in eighths. March has kicks on beats 0 and 2, snares on 1 and 3 and hats
    /// between beats; Drive kicks on every beat with hats on every eighth; Soft has no snare.
    /// </summary>
    private static void Drum(float[] l, float[] r, Drums style, int start, float beat, SynthKit rng, int bar)
    {
        if (style == Drums.None) return;
        for (int q = 0; q < 8; q++)
        {
            int at = start + (int)(q * beat / 2);
            bool onBeat = q % 2 == 0;
            int beatNo = q / 2;
            if (onBeat && (beatNo == 0 || beatNo == 2 || style == Drums.Drive)) Kick(l, r, at, style == Drums.Soft ? 0.5f : 0.9f);
            if (onBeat && (beatNo == 1 || beatNo == 3) && style != Drums.Soft) Snare(l, r, at, rng, 0.45f);
            // Every fourth March bar ends with a fill: two quieter snares, each a sixteenth after
            // the last two eighths.
            if (style == Drums.March && bar % 4 == 3 && q >= 6) Snare(l, r, at + (int)(beat / 4), rng, 0.3f);
            if (style != Drums.March || !onBeat) Hat(l, r, at, rng, style == Drums.Soft ? 0.08f : 0.14f);
        }
    }

    private static void Kick(float[] l, float[] r, int at, float gain)
    {
        float ph = 0;
        int n = Rate / 5;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The pitch drops from 140 Hz at the start towards 50 Hz, reaching about 83 Hz after
            // 0.03 seconds.
            ph += (50f + 90f * MathF.Exp(-t / 0.03f)) / Rate;
            float v = SynthKit.Sine(ph) * SynthKit.AD(t, 0.002f, 0.07f) * gain * 0.5f;
            Add(l, at + i, v);
            Add(r, at + i, v);
        }
    }

    private static void Snare(float[] l, float[] r, int at, SynthKit rng, float gain)
    {
        var lp = new SynthKit.LowPass();
        int n = Rate / 6;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // Softened noise gives the rattle and the 190 Hz sine the body of the drum.
            float v = (lp.Run(rng.Noise(), 0.5f) * 0.8f + SynthKit.Sine(190f * t) * 0.3f) * SynthKit.AD(t, 0.001f, 0.05f) * gain * 0.5f;
            Add(l, at + i, v);
            Add(r, at + i, v);
        }
    }

    private static void Hat(float[] l, float[] r, int at, SynthKit rng, float gain)
    {
        var lp = new SynthKit.LowPass();
        int n = Rate / 25;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float x = rng.Noise();
            // Subtracting the low-passed noise leaves its high part. Both terms must use the same
            // sample, hence x is drawn once.
            float v = (x - lp.Run(x, 0.3f)) * SynthKit.AD(t, 0.0005f, 0.012f) * gain;
            Add(l, at + i, v * 0.7f);
            Add(r, at + i, v);
        }
    }
}
