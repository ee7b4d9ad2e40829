/*
 * Supplies PerUnitGhost with a card, taken from button, and a CreateUnits step that places
 * AssassinMilitiaO at the ghost; AssassinMilitia runs MakeUnit as a coroutine.
 */
using System.Collections;

namespace Castrovar.Game;

public class AssassinMilitiaPos : PerUnitGhost
{
    public GameObject? AssassinMilitiaO;
    public int cost = 200;
    [NonSerialized] public Set_AssassinMilitia? button;
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(AssassinMilitiaO);
    private IEnumerator MakeAssassinMilitia() => MakeUnit();
    private void AssassinMilitia() => StartCoroutine(MakeAssassinMilitia());
}
