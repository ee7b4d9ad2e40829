namespace Castrovar.Engine;

/// <summary>
/// Plays clips on its object: one main clip (optionally looped) and any number of one-shots over it.
/// Playback follows real time as the world's clock counts it, whether or not a sound device listens;
/// the source must be enabled on an active object to play. Disabling or destroying it stops everything it plays.
/// </summary>
public class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool loop;
    public bool mute;
    public float volume = 1f;
    public float pitch = 1f;
    public bool playOnAwake = true;

    internal AudioMixer.Voice? Main;
    internal bool Paused;

    private static AudioMixer Mixer => World.Current.Audio;

    /// <summary>True while the main clip plays (not while paused, not for one-shots).</summary>
    public bool isPlaying
    {
        get
        {
            Mixer.Sync();
            return Main is not null && !Paused;
        }
    }

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float time
    {
        get
        {
            Mixer.Sync();
            return Main is { } v && v.Data.Frequency > 0 ? (float)(v.Position / v.Data.Frequency) : 0f;
        }
        set
        {
            Mixer.Sync();
            if (Main is { } v) v.Position = Math.Clamp(value, 0f, v.Clip.length) * v.Data.Frequency;
        }
    }

    /// <summary>Number of one-shots still sounding.</summary>
    public int oneShotCount
    {
        get
        {
            Mixer.Sync();
            return Mixer.CountOneShots(this);
        }
    }

    /// <summary>Starts the main clip from its beginning (restarting it when it plays).</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        var m = Mixer;
        m.Sync();
        Paused = false;
        if (Main is not null) m.Remove(Main);
        Main = null;
        if (clip?.Data is not { Frames: > 0 }) return;
        Main = m.Add(this, clip, oneShot: false, 1f);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever the source plays, at the source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null) { Log.Warning("PlayOneShot was called with a null clip."); return; }
        if (!CanPlay()) return;
        var m = Mixer;
        m.Sync();
        if (oneShotClip.Data is not { Frames: > 0 }) return;
        m.Add(this, oneShotClip, oneShot: true, volumeScale);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        var m = Mixer;
        m.Sync();
        m.RemoveAll(this);
        Main = null;
        Paused = false;
    }

    public void Pause()
    {
        Mixer.Sync();
        Paused = true;
    }

    public void UnPause()
    {
        Mixer.Sync();
        Paused = false;
    }

    private bool CanPlay()
    {
        if (gameObject.IsAsset) return false;
        if (isActiveAndEnabled) return true;
        Log.Warning($"Can not play a disabled audio source ('{name}').");
        return false;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();
}

/// <summary>The ear of the scene: a master volume and a pause for every source.</summary>
public static class AudioListener
{
    public static float volume { get => World.Current.Audio.MasterVolume; set => World.Current.Audio.MasterVolume = Math.Clamp(value, 0f, 1f); }
    public static bool pause { get => World.Current.Audio.Paused; set { World.Current.Audio.Sync(); World.Current.Audio.Paused = value; } }
}
