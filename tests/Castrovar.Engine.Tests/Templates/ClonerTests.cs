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

/// <summary>Arrays of every kind a copy takes: of numbers, texts, vectors and enums, and of engine objects.</summary>
public class ArrayHolder : Behaviour
{
    public int[] numbers = { 1, 2, 3 };
    public string[] texts = { "a", "b" };
    public System.Numerics.Vector2[] points = { new(1, 2), new(3, 4) };
    public KeyCode[] keys = { KeyCode.Escape, KeyCode.Space };
    public int[] sameNumbers = System.Array.Empty<int>();
    public GameObject?[] objects = System.Array.Empty<GameObject?>();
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

    public static TheoryData<string> ArrayFields => new() { "numbers", "texts", "points", "keys" };

    /// <summary>A copy's array is its own, of the original's type and elements: changing it leaves the original as it was.</summary>
    [Theory]
    [MemberData(nameof(ArrayFields))]
    public void ArraysOfPlainValuesAreCopiedWhole(string field)
    {
        World.Reset();
        var go = new GameObject("Arrays");
        var original = go.AddComponent<ArrayHolder>();
        var info = typeof(ArrayHolder).GetField(field)!;
        var before = (System.Array)info.GetValue(original)!;
        var copied = (System.Array)info.GetValue(EngineObject.Instantiate(go).GetComponent<ArrayHolder>())!;
        Assert.NotSame(before, copied);
        Assert.Equal(before.GetType(), copied.GetType());
        Assert.Equal(before.Cast<object>(), copied.Cast<object>());
        copied.SetValue(null, 0);
        Assert.NotNull(before.GetValue(0));
    }

    /// <summary>One array held twice stays one array in the copy; an array of objects points into the copy's own tree.</summary>
    [Fact]
    public void SharedArraysStaySharedAndObjectArraysAreRemapped()
    {
        World.Reset();
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform, false);
        var h = root.AddComponent<ArrayHolder>();
        h.sameNumbers = h.numbers;
        h.objects = new GameObject?[] { child, null, root };

        var copy = EngineObject.Instantiate(root);
        var c = copy.GetComponent<ArrayHolder>()!;
        Assert.Same(c.numbers, c.sameNumbers);
        Assert.NotSame(h.numbers, c.numbers);
        Assert.Equal(new GameObject?[] { copy.transform.Find("Child")!.gameObject, null, copy }, c.objects);
    }
}
