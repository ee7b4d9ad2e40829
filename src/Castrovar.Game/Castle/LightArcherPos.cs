/*
 * Deploys one light archer: CreateUnits passes ArcherO to the inherited CreateAtGhost, and Archer
 * runs the inherited MakeUnit as a coroutine.
 */
using System.Collections;

namespace Castrovar.Game;

public class LightArcherPos : PerUnitGhost
{
    public GameObject? ArcherO;
    [NonSerialized] public Set_ArcherLight? button;
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(ArcherO);
    private IEnumerator MakeArcher() => MakeUnit();
    private void Archer() => StartCoroutine(MakeArcher());
}
