/*
 * Gives PerUnitGhost its button as the card and creates the Golem template at the ghost when units
 * are due.
 */
using System.Collections;

namespace Castrovar.Game;

public class FighterPos : PerUnitGhost
{
    public GameObject? Golem;
    public int cost = 200;
    [NonSerialized] public Set_Fighter? button;
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(Golem);
    private IEnumerator MakeGolem() => MakeUnit();
    private void GolemIns() => StartCoroutine(MakeGolem());
}
