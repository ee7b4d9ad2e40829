namespace Castrovar.Game;

/// <summary>The invasion spawner: claims its instance and starts with its start button.</summary>
public partial class WaveSpawnManagerInvasion : Behaviour
{
    public static WaveSpawnManagerInvasion? _instance;

    [NonSerialized] public List<GameObject?> TotalEnemy = new();
    [NonSerialized] public GameObject? StartSpawnButton;

    protected override void Awake()
    {
        if (_instance == null) _instance = this;
    }

    /// <summary>Starts the battle.</summary>
    public void SpawnNow()
    {
        StartSpawnButton?.GetComponent<StartSpawnInvasion>()?.SetActive(false);
        OnSpawnNow();
    }

    partial void OnSpawnNow();

    public void UpdateSlots() => WaveSpawnFrame.UpdateSlots();

    public void ResetSpecialUnits() => WaveSpawnFrame.ResetSpecialUnits();

    public void ResetLife() { }
}
