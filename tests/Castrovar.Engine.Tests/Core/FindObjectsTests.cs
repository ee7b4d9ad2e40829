namespace Castrovar.Engine.Tests.Core;

/// <summary>The world's searches by component type: what each finds among shown, hidden and disabled objects.</summary>
public class FindObjectsTests
{
    private sealed class Mark : Behaviour
    {
        public string Id = "";
    }

    /// <summary>
    /// "shown", a disabled behaviour on a shown object, a behaviour under a hidden parent (with a second one on the same
    /// object), a hidden object of its own, and a shown child of the shown one.
    /// </summary>
    private static void Build()
    {
        World.Reset();
        var shown = new GameObject("shown");
        shown.AddComponent<Mark>().Id = "shown";
        var off = new GameObject("off");
        off.AddComponent<Mark>().Id = "off";
        off.GetComponent<Mark>()!.enabled = false;
        var hiddenParent = new GameObject("hiddenParent");
        var under = new GameObject("under");
        under.transform.SetParent(hiddenParent.transform, false);
        under.AddComponent<Mark>().Id = "under";
        under.AddComponent<Mark>().Id = "under2";
        hiddenParent.SetActive(false);
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Mark>().Id = "hidden";
        hidden.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(shown.transform, false);
        child.AddComponent<Mark>().Id = "child";
    }

    [Theory]
    [InlineData(false, new[] { "shown", "child" })]
    [InlineData(true, new[] { "shown", "off", "under", "under2", "hidden", "child" })]
    public void A_search_finds_enabled_behaviours_of_shown_objects_or_with_the_hidden_every_one(bool includeInactive, string[] expected)
    {
        Build();
        Assert.Equal(expected, EngineObject.FindObjectsOfType<Mark>(includeInactive).Select(m => m.Id));
        Assert.Equal(expected[0], World.Current.FindObjectOfType<Mark>(includeInactive)?.Id);
    }

    [Fact]
    public void The_first_shown_one_is_found_past_hidden_and_disabled_ones()
    {
        Build();
        GameObject.Find("shown")!.SetActive(false);
        Assert.Null(World.Current.FindObjectOfType<Mark>(false));
        var late = new GameObject("late");
        late.AddComponent<Mark>().Id = "late";
        Assert.Equal("late", World.Current.FindObjectOfType<Mark>(false)?.Id);
    }
    /// <summary>
    /// A search under one object answers what the world's search answers, kept to that object and what is under it,
    /// in the world's order, not the order of the children ("late" made before "early", then put under "root" after it).
    /// </summary>
    [Theory]
    [InlineData("shown", new[] { "shown", "child" })]
    [InlineData("child", new[] { "child" })]
    [InlineData("off", new string[0])]
    [InlineData("hiddenParent", new string[0])]
    [InlineData("hidden", new string[0])]
    [InlineData("root", new[] { "late", "early" })]
    [InlineData("inner", new[] { "early" })]
    public void A_search_under_an_object_finds_what_the_world_search_finds_there_in_its_order(string root, string[] expected)
    {
        Build();
        var late = new GameObject("late");
        late.AddComponent<Mark>().Id = "late";
        var top = new GameObject("root");
        var inner = new GameObject("inner");
        inner.transform.SetParent(top.transform, false);
        var early = new GameObject("early");
        early.AddComponent<Mark>().Id = "early";
        early.transform.SetParent(inner.transform, false);
        late.transform.SetParent(top.transform, false);
        var under = FindAny(root);
        Assert.Equal(expected, World.Current.FindObjectsOfTypeUnder<Mark>(under).Select(m => m.Id));
        var world = EngineObject.FindObjectsOfType<Mark>().Where(m => IsUnder(m.gameObject, under)).Select(m => m.Id);
        Assert.Equal(world, World.Current.FindObjectsOfTypeUnder<Mark>(under).Select(m => m.Id));
    }

    [Theory]
    [InlineData("inner", new[] { "late" })]
    [InlineData("late", new[] { "early" })]
    [InlineData("root", new[] { "late", "early" })]
    public void A_search_under_an_object_leaves_out_the_parts_it_is_told_to_skip(string skipped, string[] expected)
    {
        World.Reset();
        var top = new GameObject("root");
        var late = new GameObject("late");
        late.AddComponent<Mark>().Id = "late";
        late.transform.SetParent(top.transform, false);
        var inner = new GameObject("inner");
        inner.transform.SetParent(top.transform, false);
        var early = new GameObject("early");
        early.AddComponent<Mark>().Id = "early";
        early.transform.SetParent(inner.transform, false);
        // the root itself is searched whatever is skipped below it
        Assert.Equal(expected, World.Current.FindObjectsOfTypeUnder<Mark>(top, go => go.name == skipped).Select(m => m.Id));
    }

    private static GameObject FindAny(string name) =>
        EngineObject.FindObjectsOfType<Transform>(true).Select(t => t.gameObject).First(g => g.name == name);

    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject == root) return true;
        return false;
    }
}
