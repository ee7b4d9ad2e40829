namespace Castrovar.Engine.Tests.Templates;

/// <summary>Makes a copy of <see cref="prefab"/> while it is itself being copied (after its own fields, before the rest).</summary>
public class CopiesWhileCopied : Behaviour, ICloneCallback
{
    public GameObject? prefab;
    [NonSerialized] public GameObject? made;
    void ICloneCallback.OnCloned(Component original)
    {
        if (prefab != null) made = Instantiate(prefab);
    }
}

/// <summary>Copies keep their own working sets: nothing of one copy reaches the next or one made in between.</summary>
public class ClonerTests
{
    [Fact]
    public void EachCopyMapsOnlyItsOwnTree()
    {
        World.Reset();
        var a = new GameObject("A");
        var x = new GameObject("X");
        x.transform.SetParent(a.transform, false);
        var b = new GameObject("B");
        var hb = b.AddComponent<Holder>();
        hb.other = x;                     // outside B's tree: a copy of B keeps it
        hb.numbers.AddRange(new[] { 1, 2 });

        var copyOfA = EngineObject.Instantiate(a);
        var copy1 = EngineObject.Instantiate(b).GetComponent<Holder>()!;
        var copy2 = EngineObject.Instantiate(b).GetComponent<Holder>()!;

        Assert.NotSame(copyOfA.transform.Find("X")!.gameObject, copy1.other);
        Assert.Same(x, copy1.other);
        Assert.Same(x, copy2.other);
        // Each copy has its own list, not the one the previous copy made of the same original.
        Assert.NotSame(copy1.numbers, copy2.numbers);
        Assert.NotSame(hb.numbers, copy1.numbers);
        copy1.numbers.Add(3);
        Assert.Equal(new[] { 1, 2 }, copy2.numbers);
    }

    [Fact]
    public void ACopyMadeDuringACopyLeavesTheOuterOneWhole()
    {
        World.Reset();
        var other = new GameObject("Other");
        other.AddComponent<Holder>().count = 5;
        var root = new GameObject("Root");
        root.AddComponent<CopiesWhileCopied>().prefab = other;
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform, false);
        var h = child.AddComponent<Holder>();
        h.other = root;
        h.peer = h;

        var copy = EngineObject.Instantiate(root);
        var made = copy.GetComponent<CopiesWhileCopied>()!.made!;
        var ch = copy.transform.Find("Child")!.GetComponent<Holder>()!;
        Assert.Same(copy, ch.other);
        Assert.Same(ch, ch.peer);
        Assert.Equal(5, made.GetComponent<Holder>()!.count);
        Assert.Equal("Other(Clone)", made.name);
    }
}
