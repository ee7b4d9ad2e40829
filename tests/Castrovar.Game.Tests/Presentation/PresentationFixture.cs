namespace Castrovar.Game.Tests.Presentation;

/// <summary>A fresh world and store with the players' statics cleared, as at program start.</summary>
internal static class Fresh
{
    public static World World(bool clearStore = true)
    {
        if (clearStore) SaveManager.DeleteAll();
        return Restart();
    }

    /// <summary>What a new run of the program starts with (the store stays).</summary>
    public static World Restart()
    {
        var w = Engine.World.Reset();
        SoundTower._instance = null;
        Sound_Enemy._instance = null;
        Music._instance = null;
        SoundTower.state = true;
        Sound_Enemy.state = true;
        Music.state = true;
        return w;
    }

    /// <summary>The loader scene's long-lived audio objects, after their first frame.</summary>
    public static (SoundTower Tower, Sound_Enemy Enemy, Music Music) Players(World w)
    {
        var fx = new GameObject("SoundTower", typeof(AudioSource), typeof(SoundTower));
        var en = new GameObject("Sound_Enemy", typeof(AudioSource), typeof(Sound_Enemy));
        var mu = new GameObject("Music", typeof(Music));
        w.Step(1f / 60f);
        return (fx.GetComponent<SoundTower>()!, en.GetComponent<Sound_Enemy>()!, mu.GetComponent<Music>()!);
    }
}
