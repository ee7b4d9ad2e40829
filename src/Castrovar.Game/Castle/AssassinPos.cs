/*
 * Supplies PerUnitGhost with a card, taken from button, and a CreateUnits step that places
 * AssassinO at the ghost; Assassin runs MakeUnit as a coroutine.
 */
using System.Collections;

namespace Castrovar.Game;

public class AssassinPos : PerUnitGhost
{
    public GameObject? AssassinO;
    public int cost = 200;
    [NonSerialized] public Set_Assassin? button;
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(AssassinO);
    private IEnumerator MakeAssassin() => MakeUnit();
    private void Assassin() => StartCoroutine(MakeAssassin());
}
