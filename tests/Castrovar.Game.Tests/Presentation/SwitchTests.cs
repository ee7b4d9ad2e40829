/*
 * Checks the switches that turn music and effects on and off, in their two forms: a pair of on and
 * off buttons, and a single button that flips. Each test adds a switch to a sprite object, steps
 * the world so it picks up the stored setting, then presses it and compares three things: the
 * sprite shown, the player's state and the saved number. AudioManager applies the saved numbers at
 * a start. Rung has the same shape but must touch nothing except its own flag.
 */
namespace Castrovar.Game.Tests.Presentation;

public class SwitchTests
{
    private static readonly Sprite Yellow = Sprite.Get("switch-yellow"), Gray = Sprite.Get("switch-gray");
    private static readonly Sprite OnS = Sprite.Get("switch-on"), OffS = Sprite.Get("switch-off");

    /// <summary>
    /// The setup runs right after the component is added and before the test's first Step, because
    /// the switch needs its sprites by the time it first shows itself.
    /// </summary>
    private static T Switch<T>(World w, Action<T> setup) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name, typeof(SpriteRenderer));
        var s = go.AddComponent<T>();
        setup(s);
        return s;
    }

    private static Sprite? Shown(Component c) => c.GetComponent<SpriteRenderer>()!.sprite;

    [Fact]
    public void AFreshDeviceStartsWithMusicAndEffectsOnAndStoresBoth()
    {
        var w = Fresh.World();
        var (tower, enemy, _) = Fresh.Players(w);
        new GameObject("AudioManager", typeof(AudioManager));
        w.Step(0.016f);
        // No setting was saved before, so a 1 here means the start wrote the default; a key still
        // missing would read -1.
        Assert.Equal(1, SaveManager.GetInt("Music", -1));
        Assert.Equal(1, SaveManager.GetInt("Sound", -1));
        Assert.False(tower._audio!.mute);
        Assert.False(enemy._audio!.mute);
    }

    [Fact]
    public void TheSoundPairLightsTheChosenButtonAndTheNextStartAppliesIt()
    {
        var w = Fresh.World();
        var (tower, enemy, _) = Fresh.Players(w);
        var on = Switch<SoundManager>(w, s => { s.On = true; s.yellow = Yellow; s.gray = Gray; });
        var off = Switch<SoundManager>(w, s => { s.On = false; s.yellow = Yellow; s.gray = Gray; });
        w.Step(0.016f);
        Assert.Same(Yellow, Shown(on));
        Assert.Same(Gray, Shown(off));

        // Pressing one button must repaint both: the pressed one turns yellow and its partner
        // gray, though the test never calls the partner.
        off.SetSoundOff();
        Assert.Same(Yellow, Shown(off));
        Assert.Same(Gray, Shown(on));
        Assert.True(tower._audio!.mute);
        Assert.True(enemy._audio!.mute);
        Assert.Equal(0, SaveManager.GetInt("Sound", -1));

        // The restart gives a new world, so the players are fetched again; the old variables would
        // still point at those of the previous run. The saved 0 is what must carry over.
        w = Fresh.Restart();
        (tower, enemy, _) = Fresh.Players(w);
        new GameObject("AudioManager", typeof(AudioManager));
        w.Step(0.016f);
        Assert.True(tower._audio!.mute);
        Assert.False(SoundTower.state);
    }

    [Fact]
    public void TheMusicPairSwitchesTheMusicPlayer()
    {
        var w = Fresh.World();
        var (_, _, music) = Fresh.Players(w);
        var on = Switch<MusicManager>(w, s => { s.On = true; s.yellow = Yellow; s.gray = Gray; });
        var off = Switch<MusicManager>(w, s => { s.On = false; s.yellow = Yellow; s.gray = Gray; });
        w.Step(0.016f);
        off.SetSoundOff();
        Assert.True(music._audio!.mute);
        Assert.Equal(0, SaveManager.GetInt("Music", -1));
        Assert.Same(Gray, Shown(on));
        // Called on the other button of the pair, to show that the way back also unmutes the
        // player and swaps both sprites.
        on.SetSoundOn();
        Assert.False(music._audio.mute);
        Assert.Same(Yellow, Shown(on));
        Assert.Same(Gray, Shown(off));
    }

    [Fact]
    public void TheSingleSoundSwitchClicksThenGoesSilent()
    {
        var w = Fresh.World();
        var (tower, _, _) = Fresh.Players(w);
        var sw = Switch<SoundManager2>(w, s => { s.on = OnS; s.off = OffS; });
        w.Step(0.016f); // applies the stored (missing: on) setting
        Assert.False(tower._audio!.mute);
        Assert.Same(OnS, Shown(sw));
        // The order inside Change matters: the click has to start before the source is muted, or
        // switching the sound off would give no one-shot at all.
        sw.Change();
        Assert.Equal(1, tower._audio.oneShotCount); // the click started while the effects were on
        Assert.True(tower._audio.mute);
        Assert.Same(OffS, Shown(sw));
        Assert.Equal(0, SaveManager.GetInt("Sound", -1));
        // The second press starts from the stored 0 and must lift the mute and store 1 again.
        sw.Change();
        Assert.False(tower._audio.mute);
        Assert.Equal(1, SaveManager.GetInt("Sound", -1));
    }

    [Fact]
    public void TheSingleMusicSwitchFlipsTheMusic()
    {
        var w = Fresh.World();
        var (_, _, music) = Fresh.Players(w);
        var sw = Switch<MusicManager2>(w, s => { s.on = OnS; s.off = OffS; });
        w.Step(0.016f);
        Assert.Same(OnS, Shown(sw));
        // The player's static state and the sprite must move together on each press; the saved
        // number is read at the end, after two flips.
        sw.Change();
        Assert.False(Music.state);
        Assert.Same(OffS, Shown(sw));
        sw.Change();
        Assert.True(Music.state);
        Assert.Equal(1, SaveManager.GetInt("Music", -1));
    }

    [Fact]
    public void ASwitchOnAUiButtonShowsItsSpriteOnTheImage()
    {
        var w = Fresh.World();
        Fresh.Players(w);
        // This object has an Image and no SpriteRenderer, so the switch has to find out which of
        // the two it can paint.
        var go = new GameObject("MusicButton", typeof(Image));
        var sw = go.AddComponent<MusicManager2>();
        sw.on = OnS;
        sw.off = OffS;
        w.Step(0.016f);
        Assert.Same(OnS, go.GetComponent<Image>()!.sprite);
        sw.Change();
        Assert.Same(OffS, go.GetComponent<Image>()!.sprite);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(7, 7)] // any other stored value is left alone
    public void RungFlipsItsFlagAndNothingElse(int stored, int after)
    {
        var w = Fresh.World();
        Fresh.Players(w);
        SaveManager.SetInt("Rung", stored);
        var rung = Switch<Rung>(w, s => { s.on = OnS; s.off = OffS; });
        w.Step(0.016f);
        // Only a stored 1 counts as on: both 0 and 7 show the off sprite.
        Assert.Same(stored == 1 ? OnS : OffS, Shown(rung));
        rung.Change();
        Assert.Equal(after, SaveManager.GetInt("Rung", -1));
        // Music and effects start on, and a Rung press must leave them so.
        Assert.True(Music.state);
        Assert.True(SoundTower.state);
        // With 7 the flag does not change, so the sprite after the press is left unchecked.
        if (after != stored) Assert.Same(after == 1 ? OnS : OffS, Shown(rung));
    }
}
