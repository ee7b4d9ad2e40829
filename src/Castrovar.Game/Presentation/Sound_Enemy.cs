/*
 * Plays enemy hurt and death cries as one-shots on a source of its own, so muting it through
 * SetSound leaves SoundTower's source alone. There is no throttle here: each Hurt or Die call
 * starts a cry once Awake has set the source.
 */
namespace Castrovar.Game;

/// <summary>The enemy-sound player: hurt and death cries. Starts muted like <see cref="SoundTower"/>.</summary>
public class Sound_Enemy : Behaviour
{
    public static Sound_Enemy? _instance;
    public static bool state = true;

    public AudioSource? _audio;
    public AudioClip EnemyHurt = GameSounds.Clip("sfx_enemy_hurt");
    public AudioClip EnemyDie = GameSounds.Clip("sfx_enemy_die");

    protected override void Awake()
    {
        GameSounds.Install();
        if (_instance == null) _instance = this;
        _audio = GameSounds.MutedSource(gameObject);
    }

    protected override void Start() => DontDestroyOnLoad(gameObject);

    public void Hurt()
    {
        if (_audio != null) _audio.PlayOneShot(EnemyHurt);
    }

    public void Die()
    {
        if (_audio != null) _audio.PlayOneShot(EnemyDie);
    }

    public void SetSound(bool boo)
    {
        if (_audio != null) _audio.mute = !boo;
        // Recorded even when there is no source yet to mute.
        state = boo;
    }
}
