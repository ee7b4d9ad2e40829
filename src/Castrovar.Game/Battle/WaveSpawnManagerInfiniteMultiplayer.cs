namespace Castrovar.Game;

/// <summary>The attack and revenge spawner: claims its instance and starts with its start button.</summary>
public partial class WaveSpawnManagerInfiniteMultiplayer : Behaviour
{
    public static WaveSpawnManagerInfiniteMultiplayer? _instance;

    /// <summary>This battle is a revenge on the castle that attacked the player.</summary>
    public bool Revenge;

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
        StartSpawnButton?.GetComponent<StartSpawnMultiplayer>()?.SetActive(false);
        OnSpawnNow();
    }

    partial void OnSpawnNow();

    public void UpdateSlots() => WaveSpawnFrame.UpdateSlots();

    public void ResetSpecialUnits() => WaveSpawnFrame.ResetSpecialUnits();

    public void ResetLife() { }
}
