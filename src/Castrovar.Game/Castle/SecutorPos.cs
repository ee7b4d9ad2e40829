/*
 * Ties the base ghost to one card and one template: CreateUnits hands AssassinO to CreateAtGhost,
 * and Card returns button, null until assigned.
 */
using System.Collections;

namespace Castrovar.Game;

public class SecutorPos : PerUnitGhost
{
    public GameObject? AssassinO;
    public int cost = 200;
    [NonSerialized] public Set_Secutor? button;
    protected override DeployCard? Card => button;
    protected override void CreateUnits() => CreateAtGhost(AssassinO);
    private IEnumerator MakeAssassin() => MakeUnit();
    private void Assassin() => StartCoroutine(MakeAssassin());
}
