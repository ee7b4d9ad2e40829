/*
 * Builds each effect as a mono float buffer from a table that maps a name to a length and a recipe
 * method. Render is the only path to samples: it allocates the buffer, lets the recipe fill it
 * sample by sample, then normalises it and treats its ends. Recipes share a pattern: T turns the
 * index into seconds, oscillators take a phase in cycles (frequency × time), envelopes shape each
 * layer, and the layers are summed. Filters and running phases are locals, so nothing carries over
 * between renders. Several recipes depend on the length given in the table, so the two must be
 * changed together.
 */
namespace Castrovar.Game;

/// <summary>
/// The game's sound effects, synthesised from their recipes the first time they are played. Every effect is
/// mono at <see cref="Rate"/>; the same name always gives the same samples.
/// </summary>
internal static class SoundEffects
{
    public const int Rate = 32000;

    /// <summary>
    /// A recipe receives a zeroed buffer and must write every sample itself; its only notion of the
    /// effect's length is buf.Length.
    /// </summary>
    private delegate void Recipe(float[] buf, SynthKit k);

    /// <summary>
    /// Lengths are in seconds and set the buffer size. Grunt takes its length a second time as an
    /// argument, and Roulette and ChestLoop have their loop timing written in, so a new length here
    /// needs the matching change there. Names are matched exactly, including case.
    /// </summary>
    private static readonly Dictionary<string, (float Seconds, Recipe Make)> s_recipes = new()
    {
        ["sfx_attack1"] = (0.28f, (b, k) => SwordClash(b, k, 2350f, 3710f)),
        ["sfx_attack2"] = (0.30f, (b, k) => SwordClash(b, k, 2900f, 4420f)),
        ["sfx_attack3"] = (0.26f, (b, k) => SwordClash(b, k, 1980f, 3150f)),
        ["sfx_arrow1"] = (0.22f, (b, k) => BowRelease(b, k, 180f)),
        ["sfx_arrow2"] = (0.24f, (b, k) => BowRelease(b, k, 150f)),
        ["sfx_arrow3"] = (0.20f, (b, k) => BowRelease(b, k, 215f)),
        ["sfx_massive_attack"] = (0.60f, MassiveAttack),
        ["sfx_headshot"] = (0.25f, (b, k) => ArrowHit(b, k, 900f)),
        ["sfx_killshot"] = (0.40f, KillShot),
        ["sfx_boom"] = (1.20f, Explosion),
        ["sfx_sell"] = (0.45f, Coins),
        ["sfx_upgrade"] = (0.55f, (b, k) => Arpeggio(b, k, new[] { 72f, 76f, 79f, 84f }, 0.11f, bell: false)),
        ["sfx_build"] = (0.55f, Build),
        ["sfx_fire"] = (0.90f, Fire),
        ["sfx_roulette"] = (0.50f, Roulette),
        ["sfx_chest"] = (1.60f, ChestLoop),
        ["sfx_error"] = (0.30f, Error),
        ["sfx_instant_upgrade"] = (0.42f, (b, k) => Arpeggio(b, k, new[] { 79f, 83f, 86f, 91f, 95f }, 0.06f, bell: true)),
        ["sfx_open_chest"] = (0.90f, OpenChest),
        ["sfx_start_battle"] = (1.10f, Horn),
        ["sfx_victory"] = (1.30f, (b, k) => Sting(b, k, new[] { 67f, 72f, 76f, 79f }, new[] { 0f, 0.14f, 0.28f, 0.42f }, major: true)),
        ["sfx_defeat"] = (1.30f, (b, k) => Sting(b, k, new[] { 67f, 63f, 60f, 55f }, new[] { 0f, 0.22f, 0.44f, 0.66f }, major: false)),
        ["sfx_click"] = (0.06f, Click),
        ["sfx_gate_hit"] = (0.45f, GateHit),
        ["sfx_enemy_hurt"] = (0.22f, (b, k) => Grunt(b, k, 190f, 0.22f, falling: false)),
        ["sfx_enemy_die"] = (0.60f, (b, k) => Grunt(b, k, 160f, 0.6f, falling: true)),
    };

    public static IEnumerable<string> Names => s_recipes.Keys;

    public static bool Has(string name) => s_recipes.ContainsKey(name);

    /// <summary>
    /// Uses the same truncating product as Render, so the count equals the rendered buffer's
    /// length: 0.50 s gives 16000. An unknown name throws KeyNotFoundException; ask Has first.
    /// </summary>
    public static int FramesOf(string name) => (int)(s_recipes[name].Seconds * Rate);

    /// <summary>
    /// Synthesises afresh on each call and keeps no copy, so the caller owns the array. An unknown
    /// name throws, as in FramesOf.
    /// </summary>
    public static float[] Render(string name)
    {
        var (sec, make) = s_recipes[name];
        var buf = new float[(int)(sec * Rate)];
        make(buf, new SynthKit(name));
        // Recipes add layers without keeping the sum within ±1, so the level is set only here,
        // once the whole buffer is known.
        SynthKit.Normalise(buf, 0.7f);
        SynthKit.Edges(buf, Rate);
        return buf;
    }

    private static float T(int i) => i / (float)Rate;

    /// <summary>
    /// The third partial sits at 2.76 × f1, not a whole multiple, which gives a metallic ring. The
    /// noise burst decays in about a sixth of the ring's time, so it marks only the moment of
    /// contact.
    /// </summary>
    private static void SwordClash(float[] b, SynthKit k, float f1, float f2)
    {
        var lp = new SynthKit.LowPass();
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float ring = SynthKit.Sine(f1 * t) * 0.5f + SynthKit.Sine(f2 * t) * 0.35f + SynthKit.Sine(f1 * 2.76f * t) * 0.2f;
            float hit = k.Noise() * SynthKit.AD(t, 0.001f, 0.012f);
            b[i] = ring * SynthKit.AD(t, 0.001f, 0.07f) + lp.Run(hit, 0.6f) * 0.9f;
        }
    }

    private static void BowRelease(float[] b, SynthKit k, float twang)
    {
        var lp = new SynthKit.LowPass();
        float ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            // Phase is accumulated because the pitch moves: a twang of 180 starts at 288 Hz and
            // falls towards 180, reaching about 220 Hz after 20 ms. Multiplying the current
            // frequency by t instead would bend the pitch wrongly.
            ph += twang * (1f + 0.6f * MathF.Exp(-t / 0.02f)) / Rate;
            float str = SynthKit.Tri(ph) * SynthKit.AD(t, 0.002f, 0.05f);
            float whoosh = lp.Run(k.Noise(), 0.08f + 0.25f * t) * SynthKit.AD(t - 0.01f, 0.03f, 0.06f) * 2.5f;
            b[i] = str * 0.7f + whoosh;
        }
    }

    private static void ArrowHit(float[] b, SynthKit k, float body)
    {
        var lp = new SynthKit.LowPass();
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            // The factor inside the phase makes the pitch glide down: the frequency at time t is
            // body × (1 − 0.8t), so 900 Hz has dropped to 720 Hz at 0.25 s.
            float thunk = SynthKit.Sine(body * t * (1f - 0.4f * t)) * SynthKit.AD(t, 0.001f, 0.04f);
            float crack = lp.Run(k.Noise(), 0.5f) * SynthKit.AD(t, 0.0005f, 0.01f);
            float ting = SynthKit.Sine(3200f * t) * SynthKit.AD(t - 0.015f, 0.002f, 0.05f) * 0.4f;
            b[i] = thunk + crack + ting;
        }
    }

    private static void MassiveAttack(float[] b, SynthKit k)
    {
        // Several clashes and a low thud close together: a melee of many swords.
        float[] at = { 0f, 0.07f, 0.15f, 0.26f, 0.34f };
        var lp = new SynthKit.LowPass();
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i), v = 0;
            for (int j = 0; j < at.Length; j++)
            {
                float u = t - at[j];
                // Clashes that have not begun add nothing; those already started keep ringing
                // under the later ones.
                if (u < 0) continue;
                // Each clash is 430 Hz above the one before, from 2100 Hz to 3820 Hz, so the five
                // do not sound like one repeated sample.
                float f = 2100f + 430f * j;
                v += (SynthKit.Sine(f * u) * 0.4f + SynthKit.Sine(f * 1.53f * u) * 0.3f) * SynthKit.AD(u, 0.001f, 0.06f);
            }
            // Filtered once per sample, outside the clash loop, because the filter's state must
            // advance in step with time.
            v += lp.Run(k.Noise(), 0.1f) * SynthKit.AD(t, 0.01f, 0.25f) * 2f;
            v += SynthKit.Sine(70f * t) * SynthKit.AD(t, 0.005f, 0.15f);
            b[i] = v;
        }
    }

    private static void KillShot(float[] b, SynthKit k)
    {
        // Must run first: ArrowHit assigns the samples, while the loop below adds to them. The two
        // added notes are seven semitones apart and enter 60 ms and 120 ms in.
        ArrowHit(b, k, 700f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            b[i] += SynthKit.Sine(SynthKit.Midi(88) * t) * SynthKit.AD(t - 0.06f, 0.005f, 0.12f) * 0.5f
                  + SynthKit.Sine(SynthKit.Midi(95) * t) * SynthKit.AD(t - 0.12f, 0.005f, 0.12f) * 0.4f;
        }
    }

    private static void Explosion(float[] b, SynthKit k)
    {
        var lp = new SynthKit.LowPass();
        // The debris has its own filter so that its state does not mix with the rumble's.
        var lp2 = new SynthKit.LowPass();
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            // The filter closes as the blast fades: the coefficient starts at 0.32, is about 0.13
            // after 80 ms and settles near 0.02, turning a bright burst into a dull rumble.
            float cut = 0.02f + 0.3f * MathF.Exp(-t / 0.08f);
            float rumble = lp.Run(k.Noise(), cut) * SynthKit.AD(t, 0.004f, 0.35f) * 3f;
            float thump = SynthKit.Sine(55f * t * (1f - 0.3f * t)) * SynthKit.AD(t, 0.003f, 0.25f);
            // A second noise draw acts as a gate, letting through isolated samples as grains. The
            // filter runs even when the gate is shut, so its state stays continuous.
            float debris = lp2.Run(k.Noise(), 0.4f) * (k.Noise() > 0.96f ? 1f : 0f) * SynthKit.AD(t - 0.1f, 0.05f, 0.3f);
            b[i] = rumble + thump + debris;
        }
    }

    private static void Coins(float[] b, SynthKit k)
    {
        float[] at = { 0f, 0.05f, 0.11f, 0.16f, 0.23f };
        // Paired by index with the start times above; the loop runs over at, so f needs at least
        // as many entries.
        float[] f = { 2637f, 3136f, 2793f, 3520f, 3951f };
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i), v = 0;
            for (int j = 0; j < at.Length; j++)
            {
                float u = t - at[j];
                if (u < 0) continue;
                v += (SynthKit.Sine(f[j] * u) + 0.5f * SynthKit.Sine(f[j] * 2.4f * u)) * SynthKit.AD(u, 0.0008f, 0.06f);
            }
            b[i] = v + k.Noise() * SynthKit.AD(t, 0.0005f, 0.004f) * 0.3f;
        }
    }

    /// <summary>
    /// Note j starts at j × gap and rings on over the next ones. The table's length must leave room
    /// for the last: four notes 0.11 s apart start the last at 0.33 s, leaving 0.22 s of the 0.55
    /// s.
    /// </summary>
    private static void Arpeggio(float[] b, SynthKit k, float[] notes, float gap, bool bell)
    {
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i), v = 0;
            for (int j = 0; j < notes.Length; j++)
            {
                float u = t - j * gap;
                if (u < 0) continue;
                float f = SynthKit.Midi(notes[j]);
                // The bell bends the sine's phase with a second sine at 3.5 times the pitch, and
                // that bending fades within tenths of a second, so the strike is bright and the
                // tail pure. The other voice mixes a narrow pulse with a sine.
                float tone = bell
                    ? SynthKit.Sine(f * u + 0.8f * SynthKit.Sine(f * 3.5f * u) * MathF.Exp(-u / 0.1f))
                    : SynthKit.Pulse(f * u, 0.25f) * 0.35f + SynthKit.Sine(f * u) * 0.6f;
                v += tone * SynthKit.AD(u, 0.004f, bell ? 0.12f : 0.09f);
            }
            b[i] = v;
        }
    }

    private static void Build(float[] b, SynthKit k)
    {
        // Three hammer knocks on wood.
        float[] at = { 0f, 0.17f, 0.34f };
        var lp = new SynthKit.LowPass();
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i), v = 0;
            for (int j = 0; j < at.Length; j++)
            {
                float u = t - at[j];
                if (u < 0) continue;
                // Each knock is 20 Hz lower than the last: 320, 300, then 280 Hz.
                v += (SynthKit.Sine((320f - 20f * j) * u) * 0.8f + SynthKit.Sine(870f * u) * 0.3f) * SynthKit.AD(u, 0.0008f, 0.03f);
            }
            b[i] = v + lp.Run(k.Noise(), 0.3f) * 0.15f * SynthKit.AD(t, 0.001f, 0.3f);
        }
    }

    private static void Fire(float[] b, SynthKit k)
    {
        var lp = new SynthKit.LowPass();
        // Also a low-pass: subtracting its output from the same noise sample leaves the high part,
        // used as hiss.
        var hp = new SynthKit.LowPass();
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float n = k.Noise();
            float roar = lp.Run(n, 0.05f) * 3f;
            // The loudness of a crackle is a further draw, made only when the gate opens, so the
            // number of draws per sample varies.
            float crackle = (k.Noise() > 0.985f ? k.Noise() : 0f) * 1.2f;
            float hiss = n - hp.Run(n, 0.2f);
            b[i] = (roar + hiss * 0.25f) * SynthKit.Note(t, 0.55f, 0.08f, 0.3f) + crackle * SynthKit.Note(t, 0.7f, 0.01f, 0.2f);
        }
    }

    private static void Roulette(float[] b, SynthKit k)
    {
        // A ratchet of ticks: four per loop, evenly spaced so the loop runs smoothly.
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i), v = 0;
            for (int j = 0; j < 4; j++)
            {
                // Four gaps of 0.125 s fill the 0.50 s buffer exactly, so the first tick of the
                // next pass follows the fourth at the same distance.
                float u = t - j * 0.125f;
                if (u < 0) continue;
                v += (SynthKit.Sine(1800f * u) * 0.6f + SynthKit.Sine(2650f * u) * 0.3f) * SynthKit.AD(u, 0.0005f, 0.012f);
            }
            b[i] = v + k.Noise() * 0.02f;
        }
    }

    private static void ChestLoop(float[] b, SynthKit k)
    {
        // A soft magic shimmer: slow chords of bells, looping.
        float[] notes = { 76f, 79f, 83f, 88f, 86f, 83f, 79f, 81f };
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i), v = 0;
            for (int j = 0; j < notes.Length; j++)
            {
                // Eight notes 0.2 s apart fill the 1.6 s loop. At t = 0.1 the last note, which
                // starts at 1.4 s, has u = −1.3 + 1.6 = 0.3 and so continues its tail from the
                // previous pass.
                float u = t - j * 0.2f;
                if (u < 0) u += b.Length / (float)Rate; // tails wrap so the loop has no seam
                float f = SynthKit.Midi(notes[j]);
                v += SynthKit.Sine(f * u) * SynthKit.AD(u, 0.01f, 0.3f);
            }
            // The swell makes one full cycle in 1.6 s, the loop's length, so the level matches
            // where the end meets the start.
            b[i] = v * (0.8f + 0.2f * SynthKit.Sine(t / 1.6f));
        }
    }

    private static void Error(float[] b, SynthKit k)
    {
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            // Two tones, the lower one second; its envelope counts from 0.14 s, 10 ms after the
            // pitch changes. The saw is tuned 1% sharp so that it rubs against the pulse.
            float f = t < 0.13f ? 220f : 165f;
            float env = t < 0.13f ? SynthKit.Note(t, 0.11f, 0.005f, 0.02f) : SynthKit.Note(t - 0.14f, 0.12f, 0.005f, 0.03f);
            b[i] = (SynthKit.Pulse(f * t, 0.5f) * 0.5f + SynthKit.Saw(f * 1.01f * t) * 0.3f) * env;
        }
    }

    private static void OpenChest(float[] b, SynthKit k)
    {
        var lp = new SynthKit.LowPass();
        float[] notes = { 72f, 76f, 79f, 84f, 88f, 91f };
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float creak = lp.Run(k.Noise(), 0.05f) * SynthKit.Sine(30f * t) * SynthKit.Note(t, 0.12f, 0.01f, 0.05f) * 3f;
            float v = 0;
            for (int j = 0; j < notes.Length; j++)
            {
                // The notes wait 0.15 s for the creak and then enter 45 ms apart, the sixth at
                // 0.375 s.
                float u = t - 0.15f - j * 0.045f;
                if (u < 0) continue;
                v += SynthKit.Sine(SynthKit.Midi(notes[j]) * u) * SynthKit.AD(u, 0.003f, 0.25f) * 0.6f;
            }
            b[i] = creak + v;
        }
    }

    private static void Horn(float[] b, SynthKit k)
    {
        var lp = new SynthKit.LowPass();
        float ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float note = t < 0.3f ? 55f : 62f;
            // Time restarts with the second note so that it gets its own attack and filter
            // opening.
            float u = t < 0.3f ? t : t - 0.3f;
            float len = t < 0.3f ? 0.25f : 0.55f;
            float f = SynthKit.Midi(note) * (1f + 0.004f * SynthKit.Sine(5.5f * t));
            // The phase runs on through the vibrato and the change of note, so the wave does not
            // jump. Do not wrap it to 0..1: the second saw multiplies it by 1.003 and would break
            // at each wrap.
            ph += f / Rate;
            float raw = SynthKit.Saw(ph) * 0.6f + SynthKit.Saw(ph * 1.003f) * 0.4f;
            b[i] = lp.Run(raw, 0.12f + 0.1f * Math.Min(1f, u / 0.08f)) * SynthKit.Note(u, len, 0.04f, 0.12f);
        }
    }

    private static void Sting(float[] b, SynthKit k, float[] notes, float[] at, bool major)
    {
        var lp = new SynthKit.LowPass();
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i), v = 0;
            for (int j = 0; j < notes.Length; j++)
            {
                // Start times pair with notes by index, so at needs an entry for every note; the
                // last note is held for 0.6 s instead of 0.12 s.
                float u = t - at[j];
                if (u < 0) continue;
                float last = j == notes.Length - 1 ? 0.6f : 0.12f;
                float f = SynthKit.Midi(notes[j]);
                float tone = major ? SynthKit.Pulse(f * u, 0.3f) * 0.4f + SynthKit.Sine(f * u) * 0.6f
                                   : SynthKit.Tri(f * u) * 0.8f + SynthKit.Sine(f * 0.5f * u) * 0.3f;
                v += tone * SynthKit.Note(u, last, 0.01f, 0.15f);
            }
            b[i] = lp.Run(v, 0.35f);
        }
    }

    private static void Click(float[] b, SynthKit k)
    {
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            b[i] = SynthKit.Sine(1500f * t) * SynthKit.AD(t, 0.0005f, 0.008f) + k.Noise() * SynthKit.AD(t, 0.0002f, 0.002f) * 0.4f;
        }
    }

    private static void GateHit(float[] b, SynthKit k)
    {
        var lp = new SynthKit.LowPass();
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            // The partials are about 2.2 apart in ratio, not whole multiples, so the blow sounds
            // like struck wood and not a clear note.
            float wood = SynthKit.Sine(110f * t) * 0.8f + SynthKit.Sine(243f * t) * 0.4f;
            b[i] = wood * SynthKit.AD(t, 0.002f, 0.09f) + lp.Run(k.Noise(), 0.15f) * SynthKit.AD(t, 0.001f, 0.05f) * 2f;
        }
    }

    /// <summary>
    /// The len argument must equal the table's length, since pitch and envelope are both scaled by
    /// it.
    /// </summary>
    private static void Grunt(float[] b, SynthKit k, float pitch, float len, bool falling)
    {
        var lp = new SynthKit.LowPass();
        float ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            // Falling slides to half the pitch at the end, 160 to 80 Hz; otherwise it rises by a
            // quarter at the middle and returns, 190 to 237.5 to 190 Hz.
            float f = pitch * (falling ? 1f - 0.5f * t / len : 1f + 0.25f * MathF.Sin(t / len * MathF.PI));
            ph += f / Rate;
            float voice = SynthKit.Saw(ph) + 0.3f * k.Noise();
            b[i] = lp.Run(voice, 0.09f) * SynthKit.Note(t, len * 0.7f, 0.01f, len * 0.3f) * 2f;
        }
    }
}
