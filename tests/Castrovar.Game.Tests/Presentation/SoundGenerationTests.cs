/*
 * Checks that the generated effects and music are audible, repeatable and distinct, and that the
 * clips the players refer to have sound. Samples come from GameSounds.Resolve and are reduced to a
 * short list of numbers, by Fingerprint for effects and Chroma for music. Distance then compares
 * every pair within a group, and a pair that comes out too close fails. The music code expects
 * interleaved stereo, while effects are read as one channel.
 */
namespace Castrovar.Game.Tests.Presentation;

public class SoundGenerationTests
{
    /// <summary>
    /// Root mean square, a measure of average loudness. The sum is kept in double so that long
    /// tracks do not lose precision, and an empty array gives 0 instead of a division by zero.
    /// </summary>
    private static float Rms(float[] s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * (double)v;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>A coarse fingerprint: loudness in 16 slices and how often the wave crosses zero (brightness).</summary>
    private static float[] Fingerprint(float[] s, int channels)
    {
        var f = new float[17];
        int frames = s.Length / channels;
        int slice = Math.Max(1, frames / 16);
        int crossings = 0;
        for (int i = 0; i < frames; i++)
        {
            float v = s[i * channels];
            // The last slice also takes the frames left over by the division: 1000 frames make
            // slices of 62, and frames 992 to 999 would otherwise fall into a 17th slice.
            f[Math.Min(15, i / slice)] += v * v;
            if (i > 0 && (s[(i - 1) * channels] < 0) != (v < 0)) crossings++;
        }
        for (int i = 0; i < 16; i++) f[i] = MathF.Sqrt(f[i] / slice);
        // The factor 10 brings the crossing rate to a size that counts next to the loudness
        // values: 5 crossings in 100 frames give 0.5.
        f[16] = crossings / (float)frames * 10f;
        return f;
    }

    /// <summary>How the energy of the first seconds falls on the twelve pitch classes (key and mode), summing to 1, then the zero-crossing rate.</summary>
    private static float[] Chroma(float[] stereo, int rate)
    {
        // Only the left channel of at most the first 8 seconds is analysed.
        int n = Math.Min(stereo.Length / 2, rate * 8);
        var chroma = new float[13];
        for (int note = 36; note < 84; note++)
        {
            // Notes are numbered in semitones with 69 at 440 Hz, so 57, an octave lower, is 220
            // Hz.
            double f = 440 * Math.Pow(2, (note - 69) / 12.0);
            // A Goertzel filter: it measures the strength of one frequency with two running
            // values, without a full Fourier transform. They must start at zero for each note.
            double k = 2 * Math.Cos(2 * Math.PI * f / rate), s1 = 0, s2 = 0;
            for (int i = 0; i < n; i++)
            {
                double s0 = stereo[i * 2] + k * s1 - s2;
                s2 = s1; s1 = s0;
            }
            // The remainder folds four octaves together, so notes 36, 48, 60 and 72 all add to
            // class 0.
            chroma[note % 12] += (float)Math.Sqrt(s1 * s1 + s2 * s2 - k * s1 * s2);
        }
        // Only the twelve pitch classes are summed, and each is divided by that sum, so a louder
        // version of the same music gives the same values.
        float sum = chroma.Take(12).Sum();
        for (int i = 0; i < 12; i++) chroma[i] /= sum;
        int crossings = 0;
        for (int i = 1; i < n; i++) if ((stereo[(i - 1) * 2] < 0) != (stereo[i * 2] < 0)) crossings++;
        chroma[12] = crossings / (float)n * 10f;
        return chroma;
    }

    /// <summary>
    /// Sum of the absolute differences, 0 for identical lists. Both lists must have the same
    /// length.
    /// </summary>
    private static float Distance(float[] a, float[] b)
    {
        float d = 0;
        for (int i = 0; i < a.Length; i++) d += MathF.Abs(a[i] - b[i]);
        return d;
    }

    [Fact]
    public void EveryEffectIsDeterministicAudibleAndUnlikeTheOthers()
    {
        var names = GameSounds.EffectNames.ToList();
        var prints = new Dictionary<string, float[]>();
        foreach (var n in names)
        {
            var a = GameSounds.Resolve(n)!.Samples;
            var b = GameSounds.Resolve(n)!.Samples; // a fresh render
            Assert.Equal(a, b);
            Assert.True(Rms(a) > 0.02f, n + " is too quiet");
            Assert.All(a, v => Assert.InRange(v, -1f, 1f));
            prints[n] = Fingerprint(a, 1);
        }
        for (int i = 0; i < names.Count; i++)
            for (int j = i + 1; j < names.Count; j++)
                Assert.True(Distance(prints[names[i]], prints[names[j]]) > 0.2f, $"{names[i]} sounds like {names[j]}");
    }

    [Fact]
    public void MusicTracksLastMinutesLoopCleanlyAndDifferFromEachOther()
    {
        var names = GameSounds.TrackNames.ToList();
        var prints = new Dictionary<string, float[]>();
        foreach (var n in names)
        {
            var data = GameSounds.Resolve(n)!;
            float seconds = data.Frames / (float)data.Frequency;
            Assert.InRange(seconds, 30f, 180f);
            var s = data.Samples;
            // Two samples per frame confirm the stereo layout that Chroma and the loop check rely
            // on.
            Assert.Equal(data.Frames * 2, s.Length);
            Assert.True(Rms(s) > 0.03f, n + " is too quiet");
            // The loop point: the last and first frames are close, so the wrap makes no click.
            Assert.InRange(MathF.Abs(s[^2] - s[0]), 0f, 0.2f);
            prints[n] = Chroma(s, data.Frequency);
        }
        // Rendering twice must give the same samples; for music this is checked on the menu track
        // alone.
        Assert.Equal(GameSounds.Resolve("music_menu")!.Samples, GameSounds.Resolve("music_menu")!.Samples);
        for (int i = 0; i < names.Count; i++)
            for (int j = i + 1; j < names.Count; j++)
                Assert.True(Distance(prints[names[i]], prints[names[j]]) > 0.2f, $"{names[i]} sounds like {names[j]}");
    }

    [Fact]
    public void EveryClipThePlayersNameExists()
    {
        // No frame is stepped, so the clips are read as they stand once the components have been
        // added.
        World.Reset();
        var go = new GameObject("audio", typeof(SoundTower), typeof(Sound_Enemy), typeof(Music));
        var tower = go.GetComponent<SoundTower>()!;
        var enemy = go.GetComponent<Sound_Enemy>()!;
        var music = go.GetComponent<Music>()!;
        var clips = new List<AudioClip>();
        clips.AddRange(tower.Attack);
        clips.AddRange(tower.Arrow);
        clips.AddRange(new[] { tower.MassiveAttack, tower.HeadShot, tower.KillShot, tower.Boom, tower.sell, tower.upgrade, tower.build,
            tower.Fire, tower.roulette, tower.Chest, tower.error, tower.instantUpgrade, tower.OpenChest, tower.StartBattle, tower.Victory, tower.click,
            enemy.EnemyHurt, enemy.EnemyDie, music.music_intro, music.music_menu, music.music_tutorial, music.music_castle,
            music.music_gameplay_conquest, music.music_gameplay_infinite, music.music_defeat, music.music_victory });
        foreach (var c in clips) Assert.True(c.length > 0, c.name + " has no sound");
    }
}
