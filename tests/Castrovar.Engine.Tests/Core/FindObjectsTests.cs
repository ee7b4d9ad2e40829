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
}
