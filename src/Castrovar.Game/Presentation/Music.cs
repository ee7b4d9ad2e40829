using System.Collections;

namespace Castrovar.Game;

/// <summary>
/// The music player: one track at a time, changed with a fade (the playing track falls to 0.1, the new one
/// starts there and rises to 0.9, eight times slower than the fall). Reached through <see cref="_instance"/>.
/// </summary>
public class Music : Behaviour
{
    public static Music? _instance;
    /// <summary>Music is on.</summary>
    public static bool state = true;

    public AudioSource? _audio;

    public AudioClip music_intro = GameSounds.Clip("music_intro");
    public AudioClip music_menu = GameSounds.Clip("music_menu");
    public AudioClip music_tutorial = GameSounds.Clip("music_tutorial");
    public AudioClip music_castle = GameSounds.Clip("music_castle");
    public AudioClip music_gameplay_conquest = GameSounds.Clip("music_gameplay_conquest");
    public AudioClip music_gameplay_infinite = GameSounds.Clip("music_gameplay_infinite");
    public AudioClip music_defeat = GameSounds.Clip("music_defeat");
    public AudioClip music_victory = GameSounds.Clip("music_victory");

    /// <summary>The track that played when the tutorial music started.</summary>
    public AudioClip? tempClip;

    protected override void Awake()
    {
        GameSounds.Install();
        if (_instance != null && _instance != this)
        {
            Destroy(this);
            return;
        }
        _instance = this;
    }

    protected override void Start()
    {
        if (_instance != this) return; // a second copy, on its way out
        Source();
        DontDestroyOnLoad(gameObject);
    }

    // The source and the stored switch are taken on the first run, or earlier when a track is asked for
    // before this player's first frame; either way the switch applies before any track is heard.
    private AudioSource Source()
    {
        if (_audio != null) return _audio;
        _audio = GetComponent<AudioSource>();
        if (_audio == null)
        {
            // No source set up in the scene: a looping one that starts quiet, so the first track fades in.
            _audio = gameObject.AddComponent<AudioSource>();
            _audio.playOnAwake = false;
            _audio.loop = true;
            _audio.volume = 0.1f;
        }
        InitialSet();
        return _audio;
    }

    public void PlayonMenu() => FadePlay(Source(), 2f, music_menu);
    public void PlayonGamePlayConquest() => FadePlay(Source(), 2f, music_gameplay_conquest);
    public void PlayonGamePlayInfinite() => FadePlay(Source(), 2f, music_gameplay_infinite);

    public void PlayonTutorial()
    {
        tempClip = Source().clip;
        FadePlay(_audio, 2f, music_tutorial);
    }

    public void StopTutorial() => FadePlay(Source(), 0.5f, tempClip);
    public void PlayonCastle() => FadePlay(Source(), 0.5f, music_castle);
    public void PlayonGameDefeat() => FadePlay(Source(), 0.5f, music_defeat);
    public void PlayonIntro() => FadePlay(Source(), 0.5f, music_intro);

    // Tracks are told by name: a scene may give the source its own copy of a track.
    private bool Current(AudioClip? c) => _audio != null && _audio.clip is { } now && c is not null && now.name == c.name;
    public bool IsPlayonMenu() => Current(music_menu);
    public bool IsPlayontutorial() => Current(music_tutorial);
    public bool IsPlayonCastle() => Current(music_castle);
    public bool IsPlayonGamePlayConquest() => Current(music_gameplay_conquest);
    public bool IsPlayonGamePlayInfinite() => Current(music_gameplay_infinite);

    public void SetMusic(bool boo)
    {
        state = boo;
        if (_audio != null) _audio.mute = !boo;
        SaveManager.SetInt("Music", boo ? 1 : 0);
    }

    public void InitialSet() => SetMusic(SaveManager.GetInt("Music", 1) == 1);

    public void FadePlay(AudioSource? a, float duration, AudioClip? audio)
    {
        if (a == null) return;
        // With a device listening, compose the track now, while the old one fades, not at the swap.
        if (World.Current.Audio.Buffered) audio?.LoadAudioData();
        StartCoroutine(FadePlayCore(a, duration, audio));
    }

    // The fade steps on real frame time, so a track change asked for while game time stands still
    // (a paused defeat panel) still completes.
    private IEnumerator FadePlayCore(AudioSource a, float duration, AudioClip? audio)
    {
        float startVolume;
        if (a.clip is null)
        {
            startVolume = 0.1f;
            a.clip = audio;
            a.Play();
        }
        else
        {
            startVolume = a.volume;
            while (a.volume > 0.1f)
            {
                a.volume -= startVolume * Time.unscaledDeltaTime / duration * 2f;
                yield return WaitForEndOfFrame.Instance;
            }
            a.Stop();
            startVolume = 0.1f;
            a.clip = audio;
            a.Play();
        }
        while (a.volume < 0.9f)
        {
            a.volume += startVolume * Time.unscaledDeltaTime / duration;
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
