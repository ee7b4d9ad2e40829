/*
 * Gives PerUnitGhost its button as the card and creates the HealerClericO template at the ghost
 * when the unit is due.
 */
using System.Collections;

namespace Castrovar.Game;

public class HealerClericPos : PerUnitGhost
{
    public GameObject? HealerClericO;
    public int cost = 200;
    [NonSerialized] public Set_HealerCleric? button;
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(HealerClericO);
    private IEnumerator MakeHealerCleric() => MakeUnit();
    private void HealerCleric() => StartCoroutine(MakeHealerCleric());
}
