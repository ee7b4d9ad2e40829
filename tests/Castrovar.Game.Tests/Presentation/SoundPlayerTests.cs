/*
 * Checks how the tower, enemy and music players drive their audio sources. Each test starts from
 * Fresh.World(), takes the players from Fresh.Players(w), calls their public methods and then
 * reads the source itself: its one-shot count, clip, loop and mute flags. The on/off states are
 * static, one per player class, while mute belongs to the individual source, so the tests look at
 * both.
 */
namespace Castrovar.Game.Tests.Presentation;

public class SoundPlayerTests
{
    /// <summary>
    /// The count is a running total for the source, so a test that wants the effect of one call has
    /// to compare two readings.
    /// </summary>
    private static int Shots(SoundTower t) => t._audio!.oneShotCount;

    [Theory]
    // Seconds after the first KnightFight at which later calls come, and how many one-shots each starts.
    [InlineData(0.3f, 0)]
    [InlineData(0.45f, 0)]
    [InlineData(0.6f, 1)]
    public void BattleEffectsAreThrottledToOneEveryHalfSecond(float later, int expected)
    {
        var w = Fresh.World();
        var (tower, _, _) = Fresh.Players(w);
        tower.KnightFight();
        Assert.Equal(1, Shots(tower));
        w.RunSeconds(later, 0.01f);
        // Read after the wait, so the difference below belongs to the second call alone: 0 at 0.45
        // s, still inside the half second, and 1 at 0.6 s.
        int before = Shots(tower);
        tower.KnightFight();
        Assert.Equal(expected, Shots(tower) - before);
    }

    [Fact]
    public void TheThreeThrottledEffectsShareOneThrottle()
    {
        var w = Fresh.World();
        var (tower, _, _) = Fresh.Players(w);
        // Three different effects at the same moment leave a count of 1, because the first call
        // closes the throttle for the other two. Click and Explosion then bring it to 3.
        tower.KnightFight();
        tower.ShootArrow();
        tower.MassiveAttackSound();
        Assert.Equal(1, Shots(tower));
        // Plain one-shots are never throttled.
        tower.Click();
        tower.Explosion();
        Assert.Equal(3, Shots(tower));
    }

    [Fact]
    public void OneSourceCarriesBothLoopsSoEitherStopEndsThem()
    {
        var w = Fresh.World();
        var (tower, _, _) = Fresh.Players(w);
        tower.RouletteSound();
        Assert.True(tower._audio!.isPlaying);
        Assert.Same(tower.roulette, tower._audio.clip);
        w.RunSeconds(2f); // longer than the clip: it loops
        Assert.True(tower._audio.isPlaying);
        // The roulette loop is ended through the chest's stop method, which works because both
        // loops play on the same source.
        tower.StopChestSound();
        Assert.False(tower._audio.isPlaying);
        Assert.False(tower._audio.loop);
    }

    [Fact]
    public void EffectsStartMutedAndFollowTheSwitch()
    {
        var w = Fresh.World();
        var (tower, enemy, _) = Fresh.Players(w);
        Assert.True(tower._audio!.mute);
        Assert.True(enemy._audio!.mute);
        tower.SetSound(true);
        Assert.False(tower._audio.mute);
        Assert.True(SoundTower.state);
        tower.SetSound(false);
        Assert.True(tower._audio.mute);
        Assert.False(SoundTower.state);
        // The tower is switched off just before this, so a state shared by the two classes would
        // show up as true in the last assertion.
        enemy.SetSound(true);
        Assert.False(enemy._audio.mute);
        Assert.False(SoundTower.state); // each player keeps its own state
    }

    [Fact]
    public void ASecondCopyLivesOnMutedAndTheFirstKeepsTheHandle()
    {
        var w = Fresh.World();
        var (tower, enemy, music) = Fresh.Players(w);
        var copy = new GameObject("copy", typeof(AudioSource), typeof(SoundTower), typeof(Sound_Enemy), typeof(Music));
        w.Step(0.016f);
        Assert.Same(tower, SoundTower._instance);
        Assert.Same(enemy, Sound_Enemy._instance);
        Assert.Same(music, Music._instance);
        Assert.NotNull(copy.GetComponent<SoundTower>());
        Assert.True(copy.GetComponent<SoundTower>()!._audio!.mute);
        Assert.Null(copy.GetComponent<Music>()); // the second music component is dropped, its object stays
        Assert.False(copy.IsDestroyed);
    }

    [Fact]
    public void ThePlayersSurviveASceneLoad()
    {
        var w = Fresh.World();
        SceneRunner.Register(new SceneDefinition(90, "PresentationA", () => { }));
        // Loaded before the players are fetched, so that the change to PresentationB is a real
        // scene change for them. The chest loop started in between must still be playing
        // afterwards.
        w.Scenes.LoadNow("PresentationA");
        var (tower, _, music) = Fresh.Players(w);
        tower.SetSound(true);
        tower.ChestSound();
        SceneRunner.Register(new SceneDefinition(91, "PresentationB", () => { }));
        w.Scenes.LoadNow("PresentationB");
        Assert.False(tower.IsDestroyed);
        Assert.False(music.IsDestroyed);
        Assert.True(tower._audio!.isPlaying);
    }
}
