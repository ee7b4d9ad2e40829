namespace Castrovar.Game;

/// <summary>An enemy's volley: fixed-point arrows that fall on the zone around <see cref="ShotZone"/>.</summary>
[Required(nameof(ArrowSpawner.ActiveArrow))]
public class ArrowSpawner : Behaviour
{
    public GameObject? ActiveArrow;
    public int Dame = 10;
    [NonSerialized] public GameObject? ShotZone;
    /// <summary>Number of arrows minus one.</summary>
    public int CantProyectiles;

    public void Shoot()
    {
        if (!ActiveArrow || !ShotZone) return;
        for (int i = 0; i <= CantProyectiles; i++)
        {
            var start = transform.position + Ballistic.InsideUnitSphere() * 0.25f;
            var arrow = Instantiate(ActiveArrow!, start);
            var aim = ShotZone!.transform.position + Ballistic.InsideUnitSphere() * 0.5f;
            if (arrow.GetComponent<ParabolStatic>() is { } shot)
            {
                shot.positionTarget = aim;
                shot.Dame = Dame;
            }
        }
    }
}
