/*
 * Supplies the shared ghost logic of PerUnitGhost with its card and the ArcherO object to create
 * at the ghost's place.
 */
using System.Collections;

namespace Castrovar.Game;

public class CrossbowmanPos : PerUnitGhost
{
    public GameObject? ArcherO;
    [NonSerialized] public Set_Crossbow? button;
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(ArcherO);
    private IEnumerator MakeArcher() => MakeUnit();
    private void Archer() => StartCoroutine(MakeArcher());
}
