/*
 * Plays sound effects through one audio source, which Awake obtains and the playing methods share.
 * Each public sound method hands its clip to one of three paths: OneShot plays it at once,
 * Throttled drops it while the window timed by Update is open, and Looped occupies the source
 * until StopLoop. Until Awake has run, _audio is null and the playing methods make no sound.
 */
namespace Castrovar.Game;

/// <summary>
/// The sound-effect player every subsystem calls through <see cref="_instance"/>. Battle effects fired by many
/// units at once share one throttle: at most one of them starts per <see cref="waitTime"/>.
/// The source starts muted; the sound switch unmutes it.
/// </summary>
public class SoundTower : Behaviour
{
    public static SoundTower? _instance;
    /// <summary>Sound effects are on.</summary>
    public static bool state = true;

    public AudioSource? _audio;
    /// <summary>
    /// True while the throttle window is open: Throttled sets it, and Update clears it once the
    /// window has elapsed.
    /// </summary>
    public bool onSound;
    public float timer;
    public float waitTime = 0.5f;

    /// <summary>
    /// Field initialisers request the clips, so this happens before Awake calls GameSounds.Install.
    /// </summary>
    public AudioClip[] Attack = { GameSounds.Clip("sfx_attack1"), GameSounds.Clip("sfx_attack2"), GameSounds.Clip("sfx_attack3") };
    public AudioClip[] Arrow = { GameSounds.Clip("sfx_arrow1"), GameSounds.Clip("sfx_arrow2"), GameSounds.Clip("sfx_arrow3") };
    public AudioClip MassiveAttack = GameSounds.Clip("sfx_massive_attack");
    public AudioClip HeadShot = GameSounds.Clip("sfx_headshot");
    public AudioClip KillShot = GameSounds.Clip("sfx_killshot");
    public AudioClip Boom = GameSounds.Clip("sfx_boom");
    public AudioClip sell = GameSounds.Clip("sfx_sell");
    public AudioClip upgrade = GameSounds.Clip("sfx_upgrade");
    public AudioClip build = GameSounds.Clip("sfx_build");
    public AudioClip Fire = GameSounds.Clip("sfx_fire");
    public AudioClip roulette = GameSounds.Clip("sfx_roulette");
    public AudioClip Chest = GameSounds.Clip("sfx_chest");
    public AudioClip error = GameSounds.Clip("sfx_error");
    public AudioClip instantUpgrade = GameSounds.Clip("sfx_instant_upgrade");
    public AudioClip OpenChest = GameSounds.Clip("sfx_open_chest");
    public AudioClip StartBattle = GameSounds.Clip("sfx_start_battle");
    public AudioClip Victory = GameSounds.Clip("sfx_victory");
    public AudioClip click = GameSounds.Clip("sfx_click");

    protected override void Awake()
    {
        GameSounds.Install();
        // The first instance to wake becomes the shared one; a later instance does not replace it.
        if (_instance == null) _instance = this;
        _audio = GameSounds.MutedSource(gameObject);
    }

    protected override void Start() => DontDestroyOnLoad(gameObject);

    protected override void Update()
    {
        if (!onSound) return;
        timer += Time.deltaTime;
        if (timer > waitTime)
        {
            // Subtracting instead of zeroing carries the overshoot into the next window: with 0.2
            // s frames the timer reaches 0.6, the window closes, and the next one starts at 0.1.
            timer -= waitTime;
            onSound = false;
        }
    }

    private void OneShot(AudioClip? c)
    {
        if (_audio != null && c is not null) _audio.PlayOneShot(c);
    }

    private void Throttled(AudioClip? c)
    {
        // A call inside the window is dropped, not queued, so a crowd of units yields one sound
        // instead of a delayed burst.
        if (onSound) return;
        OneShot(c);
        onSound = true;
    }

    /// <summary>
    /// The upper bound is exclusive, so three clips give index 0, 1 or 2. An empty array gives
    /// null, which OneShot ignores.
    /// </summary>
    private static AudioClip? Pick(AudioClip[] clips) => clips.Length == 0 ? null : clips[Random.Range(0, clips.Length)];

    /// <summary>
    /// Roulette and chest loops share the source's single clip slot, so starting one replaces the
    /// other.
    /// </summary>
    private void Looped(AudioClip c)
    {
        if (_audio == null) return;
        _audio.loop = true;
        _audio.clip = c;
        _audio.Play();
    }

    public void KnightFight() => Throttled(Pick(Attack));
    public void ShootArrow() => Throttled(Pick(Arrow));
    public void MassiveAttackSound() => Throttled(MassiveAttack);
    public void HeadShotSound() => OneShot(HeadShot);
    public void KillShotSound() => OneShot(KillShot);
    public void DoorDestroy() => OneShot(Boom);
    public void Explosion() => OneShot(Boom);
    public void Sell() => OneShot(sell);
    public void Upgrade() => OneShot(upgrade);
    public void Build() => OneShot(build);
    public void FireDeath() => OneShot(Fire);
    public void Click() => OneShot(click);
    public void Error() => OneShot(error);
    public void InstantUpgrade() => OneShot(instantUpgrade);
    public void OpenChestSound() => OneShot(OpenChest);
    public void StartBattleSound() => OneShot(StartBattle);
    public void VictorySound() => OneShot(Victory);
    public void RouletteSound() => Looped(roulette);
    public void StopRouletteSound() => StopLoop();
    public void ChestSound() => Looped(Chest);
    public void StopChestSound() => StopLoop();

    /// <summary>
    /// Ends whichever loop is current, and clears the loop flag so that it does not stay set on the
    /// shared source.
    /// </summary>
    private void StopLoop()
    {
        if (_audio == null) return;
        _audio.loop = false;
        _audio.Stop();
    }

    /// <summary>Switches the effects on or off.</summary>
    public void SetSound(bool boo)
    {
        if (_audio != null) _audio.mute = !boo;
        state = boo;
    }
}
