namespace Castrovar.Game.Tests.Units;

/// <summary>A unit that lets the tests ask for its nearest candidates.</summary>
public sealed class NearestAsker : UnitBehaviour
{
    public List<GameObject> Ask(IReadOnlyList<GameObject> all, int n) => Nearest(all, n);
}

public class NearestTests
{
    [Fact]
    public void TheNearestComeNearestFirstAndEqualOnesInLookupOrder()
    {
        World.Reset();
        var asker = new GameObject("Unit").AddComponent<NearestAsker>();
        GameObject At(string name, float x, float y)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(x, y, 0);
            return go;
        }
        var gone = At("gone", 0.1f, 0);
        var all = new[] { At("far", 9, 0), At("tieA", 0, 2), gone, At("near", 1, 0), At("tieB", 2, 0), At("tieC", -2, 0), At("mid", 0, 3) };
        EngineObject.DestroyImmediate(gone);

        string Names(List<GameObject> l) => string.Join(",", l.Select(o => o.name));
        Assert.Equal("near", Names(asker.Ask(all, 1)));
        Assert.Equal("near,tieA,tieB", Names(asker.Ask(all, 3)));
        Assert.Equal("near,tieA,tieB,tieC,mid", Names(asker.Ask(all, 5)));
        Assert.Equal("near,tieA,tieB,tieC,mid,far", Names(asker.Ask(all, 6))); // the destroyed one is left out
        Assert.Equal(7, asker.Ask(all, 7).Count);                          // not more than asked: all of them, as they are
    }
}
