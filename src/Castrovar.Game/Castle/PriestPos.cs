/*
 * Supplies a placement ghost with its parts: Card hands the base class the button, and CreateUnits
 * passes HealerKnightO, which may be null, to CreateAtGhost.
 */
using System.Collections;

namespace Castrovar.Game;

public class PriestPos : PerUnitGhost
{
    public GameObject? HealerKnightO;
    public int cost = 200;
    [NonSerialized] public Set_Priest? button;
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(HealerKnightO);
    private IEnumerator MakeHealerKnight() => MakeUnit();
    private void HealerKnight() => StartCoroutine(MakeHealerKnight());
}
