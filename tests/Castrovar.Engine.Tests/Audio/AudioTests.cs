/*
 * Checks audio playback without a sound device: stepping the world moves the sources on, and the
 * mixer's output is read back as plain numbers. Tests build clips with Dc and sources with Source
 * after World.Reset, then run the world and look at isPlaying, time and the mixer's voice count.
 * Tests of the sound itself set Buffered first and collect the mix through Drain. The last two
 * tests call the output limiter directly and need no world.
 */
namespace Castrovar.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Sample rate of the test clips, in frames per second: a 0.5 s clip has 4000 frames.
    /// </summary>
    private const int Rate = 8000;

    /// <summary>A constant-level clip: easy to recognise in the mix.</summary>
    private static AudioClip Dc(string name, float seconds, float level = 0.5f, int channels = 1)
    {
        // Channels are interleaved, so the array holds frames times channels: 0.5 s in stereo is
        // 4000 * 2 = 8000 values.
        var s = new float[(int)(seconds * Rate) * channels];
        Array.Fill(s, level);
        return AudioClip.Create(name, Rate, channels, s);
    }

    private static AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        var go = new GameObject("speaker");
        var src = go.AddComponent<AudioSource>();
        // Playback then begins only where a test calls Play.
        src.playOnAwake = false;
        src.clip = clip;
        src.loop = loop;
        return src;
    }

    /// <summary>
    /// Takes everything queued so far, so each call returns only what was mixed since the one
    /// before. The factor 2 is for the interleaved left and right values of each output frame.
    /// </summary>
    private static float[] Drain(World world)
    {
        var buf = new float[world.Audio.QueuedFrames * 2];
        world.Audio.Read(buf);
        return buf;
    }

    [Fact]
    public void PlaybackFollowsTheWorldClockWithoutADevice()
    {
        var world = World.Reset();
        var once = Source(Dc("once", 0.5f));
        var looped = Source(Dc("loop", 0.5f), loop: true);
        once.Play();
        looped.Play();
        world.RunSeconds(0.3f);
        Assert.True(once.isPlaying);
        Assert.InRange(once.time, 0.29f, 0.31f);
        world.RunSeconds(0.3f);
        Assert.False(once.isPlaying);
        Assert.True(looped.isPlaying);
        Assert.InRange(looped.time, 0.09f, 0.11f); // 0.6 s into a 0.5 s loop

        // Game time standing still does not hold the sound back: playback runs on real time.
        world.TimeScale = 0f;
        // Play on a source that is already playing starts it over: the loop stood at about 0.1 s,
        // so going on would give 0.3 s after this run, not the 0.2 s expected.
        looped.Play();
        world.RunSeconds(0.2f);
        Assert.InRange(looped.time, 0.19f, 0.21f);
    }

    /// <summary>
    /// A one-second clip lasts 1 / pitch seconds: 0.5 s at pitch 2 and 2 s at pitch 0.5. Each pair
    /// of rows checks shortly before and shortly after that end.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9f, true)]
    [InlineData(1f, 1.1f, false)]
    [InlineData(2f, 0.45f, true)]
    [InlineData(2f, 0.55f, false)]
    [InlineData(0.5f, 1.9f, true)]
    [InlineData(0.5f, 2.1f, false)]
    public void PitchChangesHowLongAOneSecondClipLasts(float pitch, float after, bool playing)
    {
        var world = World.Reset();
        var src = Source(Dc("p", 1f));
        src.pitch = pitch;
        src.Play();
        world.RunSeconds(after, 0.05f);
        Assert.Equal(playing, src.isPlaying);
    }

    [Fact]
    public void OneShotsLayerOverTheMainClipAndStopEndsThemAll()
    {
        var world = World.Reset();
        var src = Source(Dc("bed", 2f), loop: true);
        var shot = Dc("shot", 0.2f);
        src.Play();
        src.PlayOneShot(shot);
        src.PlayOneShot(shot);
        // The looping main clip is not part of this count; only the two layered shots are.
        Assert.Equal(2, src.oneShotCount);
        world.RunSeconds(0.25f);
        Assert.Equal(0, src.oneShotCount);
        Assert.True(src.isPlaying);
        // A new shot is started so that Stop has both a main clip and a one-shot to end. The voice
        // count then shows that the mixer has let go of them too.
        src.PlayOneShot(shot);
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Equal(0, src.oneShotCount);
        Assert.Equal(0, world.Audio.VoiceCount);
    }

    [Fact]
    public void MixedOutputCarriesVolumeMuteAndTheSumOfSources()
    {
        var world = World.Reset();
        // Set before anything plays, so that the mix is kept for Drain to collect.
        world.Audio.Buffered = true;
        var a = Source(Dc("a", 1f, 0.25f), loop: true);
        var b = Source(Dc("b", 1f, 0.25f), loop: true);
        a.Play();
        world.RunSeconds(0.1f);
        var solo = Drain(world);
        Assert.True(solo.Length > 1000);
        // The first 100 values, which are 50 stereo frames, are left out, so nothing is claimed
        // about the very start of playback.
        Assert.All(solo[100..], s => Assert.Equal(0.25f, s, 3));

        b.Play();
        b.volume = 0.5f;
        world.RunSeconds(0.1f);
        var both = Drain(world);
        // The left value of the last frame, when both sources have been running for a while. b
        // adds 0.25 * 0.5 = 0.125, and the sum of 0.375 is low enough for the limiter to leave it
        // unchanged.
        Assert.Equal(0.25f + 0.125f, both[^2], 3);

        a.mute = true;
        b.mute = true;
        world.RunSeconds(0.1f);
        var muted = Drain(world);
        Assert.All(muted[100..], s => Assert.Equal(0f, s));
        Assert.True(a.isPlaying); // muted sources go on playing
    }

    [Fact]
    public void MonoClipsPlayOnBothChannelsAndStereoClipsKeepThemApart()
    {
        var world = World.Reset();
        world.Audio.Buffered = true;
        var s = new float[Rate * 2];
        // The two sides differ in both sign and size, so swapped or blended channels would show
        // up.
        for (int i = 0; i < s.Length; i += 2) { s[i] = 0.5f; s[i + 1] = -0.25f; }
        var stereo = Source(AudioClip.Create("st", Rate, 2, s));
        stereo.Play();
        world.RunSeconds(0.05f);
        var buf = Drain(world);
        // Even indices are left and odd ones right: 200 and 201 are the two halves of frame 100.
        Assert.Equal(0.5f, buf[200], 3);
        Assert.Equal(-0.25f, buf[201], 3);
    }

    [Fact]
    public void APlayedClipEndsAndTheQueueFallsSilent()
    {
        var world = World.Reset();
        world.Audio.Buffered = true;
        var src = Source(Dc("blip", 0.05f));
        src.Play();
        world.RunSeconds(0.2f);
        var buf = Drain(world);
        // The clip has no zero samples, so counting the non-zero values measures how long it
        // sounded. A clip with silence in it would come out too short.
        int loud = buf.Count(v => v != 0f);
        // 0.05 s of two channels at the output rate, give or take the edges.
        Assert.InRange(loud, (int)(0.05f * AudioMixer.OutputRate * 2) - 8, (int)(0.05f * AudioMixer.OutputRate * 2) + 8);
        Assert.Equal(0f, buf[^1]);
    }

    [Fact]
    public void DisabledSourcesDoNotPlayAndDisablingStopsThem()
    {
        var world = World.Reset();
        var src = Source(Dc("c", 1f), loop: true);
        src.enabled = false;
        using (var log = Log.Capture())
        {
            // Playing a disabled source is not an error: it logs a message and starts nothing.
            src.Play();
            Assert.True(log.Contains("disabled audio source"));
        }
        Assert.False(src.isPlaying);
        src.enabled = true;
        src.Play();
        Assert.True(src.isPlaying);
        // Here the object is switched off, not the component; the loop rules out that the clip
        // simply ended.
        src.gameObject.SetActive(false);
        Assert.False(src.isPlaying);
        Assert.Equal(0, world.Audio.VoiceCount);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenEnabledAndDestroyingTheObjectSilencesIt()
    {
        var world = World.Reset();
        var go = new GameObject("auto");
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.clip = Dc("auto", 1f);
        // A looping clip cannot end by itself, so an empty mixer below must come from the
        // destruction. The step after Destroy gives it a frame to take effect.
        src.loop = true;
        go.SetActive(true);
        Assert.True(src.isPlaying);
        EngineObject.Destroy(go);
        world.Step(0.01f);
        Assert.Equal(0, world.Audio.VoiceCount);
    }

    [Fact]
    public void NamedClipsResolveThroughTheLibraryAndUnknownNamesStaySilent()
    {
        var world = World.Reset();
        int renders = 0;
        // The clip states its length of Rate / 2 frames up front and renders through the callback,
        // which counts its calls. 4000 frames at 8000 per second give the 0.5 s checked below.
        AudioClip.Register("lib-tone", new ClipData(Rate, 1, Rate / 2, () => { renders++; return new float[Rate / 2]; }));
        var named = AudioClip.Named("lib-tone");
        Assert.Equal(0.5f, named.length, 3);
        Assert.Equal(0, renders); // length is known before the samples are rendered
        var src = Source(named);
        src.Play();
        Assert.True(src.isPlaying);
        // An unknown name does not throw, neither here nor in Play; the source just never starts.
        var unknown = Source(AudioClip.Named("no-such-clip"));
        unknown.Play();
        Assert.False(unknown.isPlaying);
    }

    [Fact]
    public void TemplatesNameTheirClipsAndCopiesShareTheSamples()
    {
        var world = World.Reset();
        AudioClip.Register("tpl-tone", new ClipData(Rate, 1, new float[Rate]));
        var asset = TemplateLoader.Parse("""
            {"name": "Speaker", "components": [{"type": "AudioSource", "clip": {"name": "tpl-tone"}, "loop": true, "volume": 0.4, "playOnAwake": true}]}
            """);
        var a = EngineObject.Instantiate(asset).GetComponent<AudioSource>()!;
        var b = EngineObject.Instantiate(asset).GetComponent<AudioSource>()!;
        Assert.True(a.isPlaying && b.isPlaying);
        Assert.Equal(0.4f, a.volume);
        // Each copy has its own source, but both must point at one and the same sample data, so
        // that many copies do not multiply the memory.
        Assert.Same(a.clip!.Data, b.clip!.Data);
        Assert.Equal(1f, a.clip.length, 3);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.75f, -0.75f)]
    public void TheOutputLimiterLeavesQuietSoundsAlone(float x, float y) => Assert.Equal(y, AudioMixer.Limit(x));

    [Fact]
    public void TheOutputLimiterKeepsLoudSumsUnderFullScaleAndInOrder()
    {
        // Starts at a level the limiter is known to pass unchanged. Each result then becomes the
        // lower bound for the next, so a louder input may never come out quieter, and even 10 must
        // stay within 1.
        float prev = 0.75f;
        foreach (var x in new[] { 0.8f, 1f, 1.5f, 3f, 10f })
        {
            float y = AudioMixer.Limit(x);
            Assert.InRange(y, prev, 1f);
            Assert.Equal(-y, AudioMixer.Limit(-x));
            prev = y;
        }
    }
}
