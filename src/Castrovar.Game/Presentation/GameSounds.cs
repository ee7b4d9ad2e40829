namespace Castrovar.Game;

/// <summary>Puts the generated effects and music tracks behind their clip names.</summary>
public static class GameSounds
{
    private static bool s_installed;

    /// <summary>Makes every generated sound answer <see cref="AudioClip.Named"/>; safe to call more than once.</summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        var previous = AudioClip.Resolver;
        AudioClip.Resolver = n => Resolve(n) ?? previous?.Invoke(n);
    }

    public static IEnumerable<string> EffectNames => SoundEffects.Names;
    public static IEnumerable<string> TrackNames => MusicTracks.Names;

    /// <summary>
    /// Reads the tables of effects and tracks and looks one of each up, without rendering it: the first sound a game
    /// plays (its first click) then no longer builds the tables or compiles their lookups. Safe on any thread.
    /// </summary>
    internal static void Warm()
    {
        foreach (var name in EffectNames.Take(1).Concat(TrackNames.Take(1))) _ = Resolve(name);
    }

    internal static ClipData? Resolve(string name)
    {
        if (SoundEffects.Has(name))
            return new ClipData(SoundEffects.Rate, 1, SoundEffects.FramesOf(name), () => SoundEffects.Render(name));
        if (MusicTracks.Has(name))
            return new ClipData(MusicTracks.Rate, 2, MusicTracks.FramesOf(name), () => MusicTracks.Render(name));
        return null;
    }

    /// <summary>
    /// The source of an effect player (the object's own, or a new one): it plays only when told and starts muted,
    /// until the sound switch turns it on.
    /// </summary>
    public static AudioSource MutedSource(GameObject go)
    {
        var audio = go.GetComponent<AudioSource>() ?? go.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.mute = true;
        return audio;
    }

    internal static AudioClip Clip(string name)
    {
        Install();
        return AudioClip.Named(name);
    }
}
