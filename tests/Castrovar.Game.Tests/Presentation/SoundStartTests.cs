/*
 * Runs the whole game through TestGame and measures what reaches the audio output, instead of only
 * reading mute flags. EffectPeak swaps a Listener in as the output backend, plays one tower and
 * one enemy effect and returns the loudest sample. The tests first launch, run to the home castle
 * and switch the music off, since otherwise the music would count towards that peak. They cover
 * the first start, a restart with a stored switch, and the two switches of the options panel.
 */
using Castrovar.Game.Tests.Core;

namespace Castrovar.Game.Tests.Presentation;

/// <summary>What the real game puts on the sound output from its first start, with the stored switches applied.</summary>
public class SoundStartTests
{
    /// <summary>Stands in for a sound device: takes the mixed stream each frame and keeps its loudest sample.</summary>
    private sealed class Listener : IAudioBackend
    {
        /// <summary>
        /// Room for 2048 stereo frames, two floats each. Read returns frames, not floats, which is
        /// why the peak loop runs to n * 2.
        /// </summary>
        private readonly float[] _buffer = new float[2048 * 2];
        public float Peak;
        public long Frames;
        public string Name => "test listener";

        public void Update(AudioMixer mixer)
        {
            mixer.Buffered = true;
            int n;
            // Reads until the mixer has nothing left, so no sound from this frame is carried over
            // into the next measurement.
            while ((n = mixer.Read(_buffer)) > 0)
            {
                Frames += n;
                for (int i = 0; i < n * 2; i++) Peak = MathF.Max(Peak, MathF.Abs(_buffer[i]));
            }
        }

        public void Shutdown() { }
    }

    /// <summary>Plays an effect in the home castle and listens for half a second; the loudest sample heard.</summary>
    private static float EffectPeak(TestGame game)
    {
        var listener = new Listener();
        // The backend is static and outlives this method, so it is saved here and put back in the
        // finally block even when an assertion fails.
        var saved = AudioOutput.Backend;
        AudioOutput.Backend = listener;
        try
        {
            AudioOutput.Update(); // what played before the effect is not counted
            listener.Peak = 0;
            SoundTower._instance!.StartBattleSound();
            Sound_Enemy._instance!.Die();
            // 30 steps of 1/60 s make the half second, and the output is drained after each one.
            for (int i = 0; i < 30; i++)
            {
                game.World.Step(1f / 60f);
                AudioOutput.Update();
            }
            // Guards the muted case: a peak of 0 would also come out if no audio had been read.
            // Frames is not reset with Peak, so it includes the first drain.
            Assert.True(listener.Frames > 0.4f * AudioMixer.OutputRate, "the stream was taken");
            return listener.Peak;
        }
        finally { AudioOutput.Backend = saved; }
    }

    [Fact]
    public void A_first_start_stores_the_switch_on_and_effects_are_heard_with_the_music_switched_off()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        // The default of -1 tells a stored 1 apart from a missing key.
        Assert.Equal(1, SaveManager.GetInt("Sound", -1));
        Assert.True(SoundTower.state);
        Assert.False(SoundTower._instance!._audio!.mute);
        Assert.False(Sound_Enemy._instance!._audio!.mute);

        Music._instance!.SetMusic(false); // only the effects can sound now
        Assert.True(EffectPeak(game) > 0.05f, "the effects reach the output");
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_next_start_applies_the_stored_sound_switch(int sound, bool heard)
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        Music._instance!.SetMusic(false);
        // Written straight to the store, without touching the running players, so the state found
        // after the relaunch can only come from the saved value. The music switch above is set
        // through its player and must survive the restart too.
        SaveManager.SetInt("Sound", sound);
        game.Quit();

        game.Launch();
        game.RunToHomeCastle();
        Assert.False(Music.state);
        Assert.Equal(heard, SoundTower.state);
        Assert.Equal(heard, Sound_Enemy.state);
        // The muted case expects exactly 0, not just a quiet output, and that holds only while the
        // music is off as well.
        float peak = EffectPeak(game);
        if (heard) Assert.True(peak > 0.05f, "the effects reach the output");
        else Assert.Equal(0f, peak);
    }

    /// <summary>Clicks a button with the pointer, as a player does.</summary>
    private static void Click(TestGame game, GameObject button)
    {
        Assert.True(button.activeInHierarchy, button.name + " is shown");
        var input = game.World.Input;
        input.MousePosition = button.GetComponent<RectTransform>()!.screenRect.center;
        // Press and release fall in separate steps, so the input is seen down in one frame and up
        // in the next, as a click needs.
        input.SetButton(0, true);
        game.World.Step(1f / 60f);
        input.SetButton(0, false);
        game.World.Step(1f / 60f);
    }

    [Fact]
    public void The_options_panel_switches_flip_music_and_effects_store_them_and_show_their_state()
    {
        using var game = new TestGame();
        game.Launch();
        game.RunToHomeCastle();
        game.World.Run(60);
        var hub = EngineObject.FindObjectOfType<Menu_Manager>()!;
        hub.Option();
        game.World.Run(30);
        var box = hub.panelOption!.transform.Find("Box")!;
        var sound = box.Find("Sound")!.gameObject;
        var music = box.Find("Music")!.gameObject;
        Assert.Equal("button_green", sound.GetComponent<Image>()!.sprite!.name);
        Assert.Equal("button_green", music.GetComponent<Image>()!.sprite!.name);

        Click(game, sound);
        Assert.False(SoundTower.state);
        Assert.True(SoundTower._instance!._audio!.mute && Sound_Enemy._instance!._audio!.mute);
        // The default is the opposite of the expected value here and in the checks below, so a
        // switch that stored nothing would fail.
        Assert.Equal(0, SaveManager.GetInt("Sound", 1));
        Assert.Equal("button_gray", sound.GetComponent<Image>()!.sprite!.name);
        Click(game, music);
        Assert.False(Music.state);
        Assert.Equal(0, SaveManager.GetInt("Music", 1));
        Assert.Equal("button_gray", music.GetComponent<Image>()!.sprite!.name);

        // The music stays off from the click before, so the peak measured at the end comes from
        // the effects alone.
        Click(game, sound);
        Assert.True(SoundTower.state);
        Assert.False(SoundTower._instance!._audio!.mute || Sound_Enemy._instance!._audio!.mute);
        Assert.Equal(1, SaveManager.GetInt("Sound", 0));
        Assert.Equal("button_green", sound.GetComponent<Image>()!.sprite!.name);
        Assert.True(EffectPeak(game) > 0.05f, "with the music off, the effects are heard again");
    }
}
