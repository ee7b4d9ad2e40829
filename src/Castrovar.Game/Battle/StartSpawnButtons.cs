namespace Castrovar.Game;

/// <summary>What the five start buttons share: the tutorial gate, the camera release and the switch.</summary>
internal static class StartButtonRules
{
    /// <summary>True unless a battle tutorial is on screen (the tutorial then starts the battle itself).</summary>
    public static bool TutorialLetsStart()
    {
        var active = TutorialManager.instance?.TutActive;
        return active == null || !active.OnBattle;
    }

    /// <summary>A press of a mode's start button: a battle tutorial on screen starts the battle itself.</summary>
    public static void Press(Action startBattle)
    {
        Manager.isFinishing = false;
        TutorialManager.instance?.Search(false);
        if (TutorialLetsStart()) startBattle();
    }

    /// <summary>
    /// The start the home, boss, attack and invasion buttons share: the sound, the battle clock, the hub's waves
    /// (after closing the reward panel and starting the reward delay when asked), the mode's spawner, the wave
    /// info and the tutorial hand at <paramref name="button"/>.
    /// </summary>
    public static void StartWaves(Transform button, Action spawnNow, bool closeReward, bool rewardDelay)
    {
        SoundTower._instance?.StartBattleSound();
        var hub = Manager._instance;
        if (hub != null)
        {
            hub.startLevelTime = DateTime.UtcNow;
            if (closeReward) hub.CloseReward();
            if (rewardDelay) hub.startRewardDelay();
            hub.startWaves();
            hub.changeTextExit();
        }
        spawnNow();
        hub?.StartWavesInfo();
        hub?.CloseTutorial(button);
    }

    /// <summary>Lets the player pan the battlefield.</summary>
    public static void MoveCamera()
    {
        var cam = EngineObject.FindObjectOfType<CameraDrag>();
        if (cam == null) return;
        cam.onMove = false;
        cam.CheckDrag(true);
        cam.block = false;
    }

    /// <summary>Switches a start button: off also empties its fill; the object is shown or hidden as set.</summary>
    public static void Switch(Behaviour button, bool set)
    {
        SetInteractable(button.gameObject, set);
        if (!set) SetFill(button.gameObject, 0f);
        button.gameObject.SetActive(set);
    }

    public static void SetInteractable(GameObject button, bool set)
    {
        var b = button.GetComponent<Button>();
        if (b != null) b.interactable = set;
    }

    public static void SetFill(GameObject? image, float fill)
    {
        if (image == null) return;
        var img = image.GetComponent<Image>();
        if (img != null) img.fillAmount = fill;
    }
}

/// <summary>The conquest's start button.</summary>
public partial class StartSpawn : Behaviour
{
    [NonSerialized] public Vector3 pos_text;

    protected override void Start() => pos_text = transform.position + new Vector3(0f, 0.5f, 0f);

    public void Spawn_Now()
    {
        var hub = Manager._instance;
        if (hub != null)
        {
            hub.startLevelTime = DateTime.UtcNow;
            hub.startWaves();
        }
        TutorialManager.instance?.Search(false);
        StartBattle();
    }

    public void StartBattle()
    {
        SoundTower._instance?.StartBattleSound();
        gameObject.SetActive(false);
        var hub = Manager._instance;
        hub?.startRewardDelay();
        Manager.ModeOf<WaveSpawnManager>()?.SpawnNow();
        hub?.StartWavesInfo();
    }

    /// <summary>Off empties the fill of the second child and hides the glowing first child; the button stays.</summary>
    public void SetActive(bool set)
    {
        StartButtonRules.SetInteractable(gameObject, set);
        if (set) return;
        if (transform.childCount > 1) StartButtonRules.SetFill(transform.GetChild(1).gameObject, 0f);
        if (transform.childCount > 0)
        {
            var glow = transform.GetChild(0).gameObject;
            glow.GetComponent<Blur_Effect>()?.ResetGlow();
            glow.SetActive(false);
        }
    }
}

/// <summary>The home castle's start button; shows the level number.</summary>
public partial class StartSpawnInfinite : Behaviour
{
    public GameObject? info;

    protected override void Start() => RefreshInfo();

    public void RefreshInfo()
    {
        if (info != null) info.GetComponent<WaveInfiniteInfo>()?.ChangeInfo();
    }

    public void Spawn_Now()
    {
        if (Manager._instance != null) Manager._instance.onBattle = true;
        StartButtonRules.Press(StartBattle);
    }

    public void StartBattle()
    {
        StartButtonRules.StartWaves(transform, () => Manager.ModeOf<WaveSpawnManagerInfinite>()?.SpawnNow(),
            closeReward: true, rewardDelay: Manager._instance is { multiplayer: false });
        MoveCamera();
    }

    public void SetActive(bool set)
    {
        StartButtonRules.Switch(this, set);
        RefreshInfo();
    }

    public void MoveCamera() => StartButtonRules.MoveCamera();
}

/// <summary>The boss event's start button.</summary>
public partial class StartSpawnEvent : Behaviour
{
    public void Spawn_Now() => StartButtonRules.Press(StartBattle);

    public void StartBattle()
    {
        StartButtonRules.StartWaves(transform, () => Manager.ModeOf<WaveSpawnManagerEvent>()?.SpawnNow(), closeReward: false, rewardDelay: false);
        MoveCamera();
    }

    public void SetActive(bool set) => StartButtonRules.Switch(this, set);

    public void MoveCamera() => StartButtonRules.MoveCamera();
}

/// <summary>The attack's start button.</summary>
public partial class StartSpawnMultiplayer : Behaviour
{
    public void Spawn_Now() => StartButtonRules.Press(StartBattle);

    public void StartBattle()
    {
        StartButtonRules.StartWaves(transform, () => Manager.ModeOf<WaveSpawnManagerInfiniteMultiplayer>()?.SpawnNow(), closeReward: false, rewardDelay: false);
        MoveCamera();
    }

    public void SetActive(bool set) => StartButtonRules.Switch(this, set);

    public void MoveCamera() => StartButtonRules.MoveCamera();
}

/// <summary>The invasion's start button: no tutorial gate, no camera release.</summary>
public partial class StartSpawnInvasion : Behaviour
{
    public void Spawn_Now()
    {
        Manager.isFinishing = false;
        StartButtonRules.StartWaves(transform, () => Manager.ModeOf<WaveSpawnManagerInvasion>()?.SpawnNow(), closeReward: true, rewardDelay: true);
    }

    public void SetActive(bool set) => StartButtonRules.Switch(this, set);
}

/// <summary>The label that shows the home castle's level number.</summary>
public partial class WaveInfiniteInfo : Behaviour
{
    public void ChangeInfo()
    {
        if (transform.childCount == 0) return;
        var text = transform.GetChild(0).GetComponent<Text>();
        if (text != null) text.text = SaveManager.GetInt("InfiniteLevel", 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
