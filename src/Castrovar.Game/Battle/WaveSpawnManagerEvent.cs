namespace Castrovar.Game;

/// <summary>The boss-event spawner: claims its instance and starts with its start button.</summary>
public partial class WaveSpawnManagerEvent : Behaviour
{
    public static WaveSpawnManagerEvent? _instance;

    /// <summary>The boss event this scene plays (1 or 2).</summary>
    public int eventID = 1;

    /// <summary>The battle clock: total and remaining seconds; started by the start button, stopped at the end.</summary>
    public float TimeTotal;
    [NonSerialized] public float TimeLeft;
    [NonSerialized] public bool StartWaves, EndWaves;

    [NonSerialized] public List<GameObject?> TotalEnemy = new();
    [NonSerialized] public GameObject? StartSpawnButton;

    protected override void Awake()
    {
        if (_instance == null) _instance = this;
    }

    /// <summary>Starts the battle.</summary>
    public void SpawnNow()
    {
        StartSpawnButton?.GetComponent<StartSpawnEvent>()?.SetActive(false);
        OnSpawnNow();
    }

    partial void OnSpawnNow();

    public void UpdateSlots() => WaveSpawnFrame.UpdateSlots();

    public void ResetSpecialUnits() => WaveSpawnFrame.ResetSpecialUnits();

    public void ResetLife() { }
}
