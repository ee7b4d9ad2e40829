/*
 * Checks how the Music player fades between tracks, returns from the tutorial and obeys the stored
 * on/off switch. Each test starts from Fresh.World, which empties the store and clears the
 * players' statics, then asks for a track and steps the world frame by frame before reading the
 * clip, volume or mute flag. Most tests get their player from Fresh.Players, which has already run
 * one frame; the last one creates its own to act before that frame.
 */
namespace Castrovar.Game.Tests.Presentation;

public class MusicTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void TheFirstTrackStartsQuietAndRisesOverEightTimesItsDuration()
    {
        var w = Fresh.World();
        var (_, _, music) = Fresh.Players(w);
        music.PlayonMenu();
        var a = music._audio!;
        Assert.True(music.IsPlayonMenu());
        Assert.True(a.isPlaying);
        Assert.Equal(0.1f, a.volume, 2);
        w.RunSeconds(8f, Frame);
        // The rise goes from 0.1 to 0.9 in about 16 seconds, so 8 seconds in it should be near 0.1
        // + 0.8 / 2 = 0.5.
        Assert.InRange(a.volume, 0.47f, 0.53f);
        w.RunSeconds(8.1f, Frame);
        Assert.InRange(a.volume, 0.9f, 0.91f);
        w.RunSeconds(1f, Frame);
        Assert.InRange(a.volume, 0.9f, 0.91f); // the fade has ended
    }

    [Fact]
    public void ATrackChangeFallsFastThenRisesSlowly()
    {
        var w = Fresh.World();
        var (_, _, music) = Fresh.Players(w);
        music.PlayonMenu();
        w.RunSeconds(17f, Frame);
        var a = music._audio!;
        float start = a.volume;
        music.PlayonGamePlayConquest();
        // Falls from about 0.9 to 0.1 at 0.9 per second (start volume x 2 / duration 2).
        float fall = (start - 0.1f) / start;
        // From 0.9 the fall takes (0.9 - 0.1) / 0.9, about 0.89 seconds. The test looks 0.1
        // seconds before that, when the old track must still be on, and 0.1 seconds after it, when
        // the new one has just begun near 0.1.
        w.RunSeconds(fall - 0.1f, Frame);
        Assert.True(music.IsPlayonMenu());
        w.RunSeconds(0.2f, Frame);
        Assert.True(music.IsPlayonGamePlayConquest());
        Assert.False(music.IsPlayonMenu());
        Assert.InRange(a.volume, 0.09f, 0.12f);
        w.RunSeconds(8f, Frame);
        Assert.InRange(a.volume, 0.45f, 0.55f);
        w.RunSeconds(8.2f, Frame);
        Assert.InRange(a.volume, 0.9f, 0.91f);
        Assert.True(a.isPlaying); // the track loops: longer than a minute, still on
    }

    [Fact]
    public void AFadeStillCompletesWhileGameTimeIsStopped()
    {
        var w = Fresh.World();
        var (_, _, music) = Fresh.Players(w);
        music.PlayonCastle();
        w.RunSeconds(5f, Frame);
        // Time is stopped before the change is asked for, so both the fall and the rise have to
        // run without scaled time.
        Time.timeScale = 0f;
        music.PlayonGameDefeat();
        w.RunSeconds(5f, Frame);
        Assert.True(music._audio!.clip == music.music_defeat);
        Assert.InRange(music._audio.volume, 0.9f, 0.92f);
    }

    [Fact]
    public void TheTutorialTrackReturnsToWhatPlayedBefore()
    {
        var w = Fresh.World();
        var (_, _, music) = Fresh.Players(w);
        music.PlayonCastle();
        w.RunSeconds(5f, Frame);
        music.PlayonTutorial();
        // The track to return to is remembered as soon as the tutorial is asked for, before the
        // fade has swapped the clip.
        Assert.Same(music.music_castle, music.tempClip);
        w.RunSeconds(2f, Frame);
        Assert.True(music.IsPlayontutorial());
        music.StopTutorial();
        w.RunSeconds(1f, Frame);
        Assert.True(music.IsPlayonCastle());
    }

    [Fact]
    public void TheMusicSwitchIsStoredAndAppliedAtTheNextStartBeforeAnyTrack()
    {
        var w = Fresh.World();
        var (_, _, music) = Fresh.Players(w);
        // The fallback of -1 tells a stored 1 apart from a missing entry.
        Assert.Equal(1, SaveManager.GetInt("Music", -1)); // a fresh device stores "on"
        Assert.False(music._audio!.mute);
        music.SetMusic(false);
        Assert.True(music._audio.mute);
        Assert.False(Music.state);
        Assert.Equal(0, SaveManager.GetInt("Music", -1));

        // Restart sets Music.state back to true but keeps the store, so the false seen below can
        // only have been read from the store.
        w = Fresh.Restart();
        (_, _, music) = Fresh.Players(w);
        Assert.False(Music.state);
        Assert.True(music._audio!.mute);
        music.PlayonMenu();
        Assert.True(music._audio.isPlaying);
        Assert.True(music._audio.mute);
    }

    [Fact]
    public void ATrackAskedForBeforeThePlayersFirstFrameStillObeysTheSwitch()
    {
        var w = Fresh.World();
        // The switch is stored after Fresh.World, which would have wiped it, and before the player
        // exists. Fresh.Players is not used here because it runs a frame.
        SaveManager.SetInt("Music", 0);
        var music = new GameObject("Music", typeof(Music)).GetComponent<Music>()!;
        music.PlayonCastle(); // e.g. a scene's start code running before the player's own first frame
        Assert.True(music._audio!.isPlaying);
        Assert.True(music._audio.mute);
        w.Step(Frame);
        Assert.True(music.IsPlayonCastle());
        Assert.True(music._audio.mute);
    }
}
