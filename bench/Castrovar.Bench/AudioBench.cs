/*
 * Measures composing and mixing in turn on the calling thread. Run first resolves each effect and
 * track and reads its samples, then installs the sounds in a fresh world and times only the audio
 * work of 600 frames.
 */
using System.Diagnostics;
using Castrovar.Engine;
using Castrovar.Game;

namespace Castrovar.Bench;

/// <summary>Sound costs: composing the effects and each music track, and mixing a busy battle (music and 24 voices) for a device.</summary>
public static class AudioBench
{
    public static void Run(string[] args)
    {
        var sw = Stopwatch.StartNew();
        // The hash is thrown away; the call is there to read Samples inside the timed span.
        foreach (var n in GameSounds.EffectNames) GameSounds.Resolve(n)!.Samples.GetHashCode();
        Console.WriteLine($"all effects composed: {sw.Elapsed.TotalMilliseconds:0.0} ms (first run, JIT included)");
        var tracks = new List<double>();
        foreach (var n in GameSounds.TrackNames)
        {
            sw.Restart();
            var d = GameSounds.Resolve(n)!;
            d.Samples.GetHashCode();
            tracks.Add(sw.Elapsed.TotalMilliseconds);
            Console.WriteLine($"  {n}: {tracks[^1]:0.0} ms for {d.Frames / (double)d.Frequency:0.0} s");
        }
        Program.Report("music track composed", tracks);

        var world = World.Reset(1);
        GameSounds.Install();
        // Mixed sound is queued, and the loop below takes it out with Read in place of a device.
        world.Audio.Buffered = true;
        var go = new GameObject("speakers");
        var music = go.AddComponent<AudioSource>();
        music.clip = AudioClip.Named("music_gameplay_conquest");
        music.loop = true;
        music.Play();
        var fx = go.AddComponent<AudioSource>();
        fx.playOnAwake = false;
        string[] names = GameSounds.EffectNames.ToArray();
        // Room for 2,048 frames of two samples each.
        var buf = new float[2048 * 2];
        var frames = new List<double>();
        // Each frame first tops the one-shots up to 24. This ends only because PlayOneShot raises
        // oneShotCount, which with f also picks the next name: from none at f = 0, indices 0 to
        // 23, wrapped at the number of names.
        for (int f = 0; f < 600; f++)
        {
            while (fx.oneShotCount < 24) fx.PlayOneShot(AudioClip.Named(names[(f + fx.oneShotCount) % names.Length]), 0.3f);
            world.Step(1f / 60f);
            // Restarted after the step, so only Sync and the reads count. Fewer than 2,048 queued
            // frames wait for a later pass.
            sw.Restart();
            world.Audio.Sync();
            while (world.Audio.QueuedFrames >= 2048) world.Audio.Read(buf);
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }
        Program.Report("mixing one 60 Hz frame, music and 24 one-shots", frames);
    }
}
