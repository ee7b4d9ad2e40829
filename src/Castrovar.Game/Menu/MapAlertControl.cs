namespace Castrovar.Game;

/// <summary>The map button's glow: on while a city listed for recovery is still lost or an open invasion can be played.</summary>
public class MapAlertControl : Behaviour
{
    public GameObject? Glow;
    public float period = 1f;

    protected override void Start() => CheckMissions();

    protected override void OnEnable()
    {
        // The first enable comes before Start; Start does the first check.
        if (_started) CheckMissions();
    }

    [NonSerialized] private bool _started;

    /// <summary>Shows or hides the glow, and checks again after <see cref="period"/> seconds, whatever the keys hold.</summary>
    public void CheckMissions()
    {
        _started = true;
        CancelInvoke(nameof(CheckMissions));
        try
        {
            bool on = MapProgress.AnyLostListed() || (Levelnvasion.EnableInvasions() && MapProgress.AnyOpenInvasion());
            if (Glow) Glow!.SetActive(on);
        }
        finally
        {
            Invoke(nameof(CheckMissions), period);
        }
    }

    public int GetLevelData(string levelO) => MapProgress.CityState(levelO) ?? 0;
}
