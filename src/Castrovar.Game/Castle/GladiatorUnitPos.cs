namespace Castrovar.Game;

public class GladiatorUnitPos : PerUnitGhost
{
    public GameObject? vikingO;
    [NonSerialized] public Set_GladiatorUnit? button;
    protected override DeployCard? Card => button;

    public GladiatorUnitPos() { position = Vector3.Zero; }

    protected override void CreateUnits() => CreateAtGhost(vikingO);

    protected override void Spawn() => SpawnViking();

    /// <summary>Places the unit and removes the ghost at once, without the wait.</summary>
    private void SpawnViking()
    {
        CreateUnits();
        Report();
        onDestroy = true;
        Destroy(gameObject, 0.2f);
    }
}
