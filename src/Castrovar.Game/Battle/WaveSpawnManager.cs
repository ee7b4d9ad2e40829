namespace Castrovar.Game;

/// <summary>The conquest spawner: claims its instance and starts with its start button.</summary>
public partial class WaveSpawnManager : Behaviour
{
    public static WaveSpawnManager? _instance;

    [NonSerialized] public List<GameObject?> TotalEnemy = new();
    [NonSerialized] public GameObject? StartSpawnButton;

    protected override void Awake()
    {
        if (_instance == null) _instance = this;
    }

    /// <summary>Starts the battle.</summary>
    public void SpawnNow()
    {
        StartSpawnButton?.GetComponent<StartSpawn>()?.SetActive(false);
        OnSpawnNow();
    }

    partial void OnSpawnNow();

    public void UpdateSlots() => WaveSpawnFrame.UpdateSlots();

    public void ResetSpecialUnits() => WaveSpawnFrame.ResetSpecialUnits();

    public void ResetLife() { }
}
