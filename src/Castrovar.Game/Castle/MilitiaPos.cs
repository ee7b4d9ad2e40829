/*
 * Deploys a group of militia, one at each marker, when CreateUnits is called; Militia runs the
 * inherited MakeUnit as a coroutine.
 */
using System.Collections;

namespace Castrovar.Game;

public class MilitiaPos : PerUnitGhost
{
    public List<GameObject?> Militias = new();
    public List<Transform?> pos = new();
    public int cost = 200;
    [NonSerialized] public Set_Militia? button;
    public int cantMilitias = 2;
    protected override DeployCard? Card => button;

    protected override void CreateUnits()
    {
        // The shortest of the three limits applies: cantMilitias 2 with one marker makes one unit.
        int n = Math.Min(cantMilitias, Math.Min(Militias.Count, pos.Count));
        for (int i = 0; i < n; i++)
        {
            var t = Militias[i];
            var marker = pos[i];
            if (t != null && marker != null) Instantiate(t, marker.position);
        }
    }

    private IEnumerator MakeMilitia() => MakeUnit();
    private void Militia() => StartCoroutine(MakeMilitia());
}
