namespace Castrovar.Engine.Tests.Templates;

/// <summary>Counts its wake-ups (per id), so a test sees whether and how often a built panel woke.</summary>
public class Waker : Behaviour
{
    public static readonly List<string> Woken = new();
    public string id = "";
    public Waker? partner;
    public GameObject? owner;
    protected internal override void Awake() => Woken.Add(id);
}

/// <summary>
/// Objects a template defers ("deferred": a big panel built when first used), templates read on several threads at
/// once and in the background, and scenes read only when first asked for. Each test works in a folder of its own.
/// </summary>
public sealed class DeferredTemplateTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("castrovar-deferred");
    private readonly string _oldRoot = Resources.DataRoot;

    public DeferredTemplateTests()
    {
        World.Reset();
        TypeRegistry.Register(typeof(Waker).Assembly);
        Resources.DataRoot = _dir.FullName;
        Resources.ClearCache();
        Waker.Woken.Clear();
        // A panel whose root has its own behaviour, whose child refers to the root and to a sibling.
        Write("Ui/Panel", """
            {"name": "Panel", "active": false, "position": [3, 0], "components": [{"type": "Waker", "id": "panel"}],
             "children": [
               {"name": "Row", "components": [{"type": "Waker", "id": "row", "owner": {"ref": ""}, "partner": {"ref": "Other", "component": "Waker"}}]},
               {"name": "Other", "components": [{"type": "Waker", "id": "other"}]}]}
            """);
        Write("Ui/HiddenHub", """
            {"name": "Hub", "components": [{"type": "Waker", "id": "hub", "owner": {"ref": "Panel"}}], "children": [{"name": "Panel", "deferred": "Ui/Panel"}]}
            """);
        Write("Ui/Hub", """
            {"name": "Hub", "components": [{"type": "Waker", "id": "hub", "owner": {"ref": "Panel"}}],
             "children": [{"name": "Panel", "deferred": "Ui/Panel"}, {"name": "Shown", "deferred": "Ui/Panel", "active": true}]}
            """);
    }

    public void Dispose()
    {
        Resources.DataRoot = _oldRoot;
        Resources.ClearCache();
        SceneRunner.ClearBuildList();
        _dir.Delete(true);
    }

    private void Write(string path, string json)
    {
        var file = Path.Combine(_dir.FullName, "templates", path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public static IEnumerable<object[]> Uses() => new[]
    {
        new object[] { "shown", (Action<GameObject>)(p => p.SetActive(true)) },
        new object[] { "a component asked for", (Action<GameObject>)(p => p.GetComponent<Waker>()) },
        new object[] { "a component asked for by type", (Action<GameObject>)(p => p.GetComponent(typeof(Waker))) },
        new object[] { "components asked for", (Action<GameObject>)(p => p.GetComponents<Waker>()) },
        new object[] { "a hidden child's component asked for", (Action<GameObject>)(p => p.GetComponentInChildren<Waker>(true)) },
        new object[] { "a child found by path", (Action<GameObject>)(p => p.transform.Find("Row")) },
        new object[] { "its children counted", (Action<GameObject>)(p => _ = p.transform.childCount) },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_deferred_panel_is_built_on_first_use_as_a_copy_would_have_been(string use, Action<GameObject> first)
    {
        var hub = EngineObject.Instantiate(Resources.Load("Ui/Hub")!);
        var panel = hub.GetComponent<Waker>()!.owner!;
        Assert.True(panel.IsDeferred, use);
        Assert.False(panel.activeSelf);
        Assert.Equal(1, panel.ComponentCount); // its transform only
        // The one shown from the start was built at once and woke with the hub; the hidden one has not woken.
        Assert.False(hub.transform.Find("Shown")!.gameObject.IsDeferred);
        Assert.Equal(new[] { "hub", "panel", "row", "other" }, Waker.Woken);

        first(panel);

        Assert.False(panel.IsDeferred, use);
        Assert.Equal("Panel", panel.name);
        Assert.Same(panel, hub.GetComponent<Waker>()!.owner); // what referred to it still does
        var row = panel.transform.Find("Row")!.GetComponent<Waker>()!;
        Assert.Same(panel, row.owner);
        Assert.Same(panel.transform.Find("Other")!.GetComponent<Waker>(), row.partner);
        Assert.Equal(new Vector3(3, 0, 0), panel.transform.localPosition); // the template root's place

        panel.SetActive(true);
        panel.BuildDeferred(); // a second build does nothing
        Assert.Equal(2, panel.transform.childCount);
        Assert.Equal(new[] { "hub", "panel", "row", "other", "panel", "row", "other" }, Waker.Woken);
    }

    /// <summary>Frames until the ahead build of <paramref name="panel"/> has begun, one object or field copy a frame.</summary>
    private static void BeginAhead(GameObject panel, int frames)
    {
        Resources.Load("Ui/Panel"); // read, as the background read after a copy does
        World.Current.Ahead.SliceMilliseconds = 0;
        for (int i = 0; i < frames; i++) World.Current.Step(1f / 60f);
        Assert.True(panel.IsDeferred);
    }

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_deferred_panel_begun_ahead_of_need_and_then_used_is_the_panel_a_first_use_builds(string use, Action<GameObject> first)
    {
        var hub = EngineObject.Instantiate(Resources.Load("Ui/HiddenHub")!);
        var panel = hub.GetComponent<Waker>()!.owner!;
        BeginAhead(panel, 2); // the root's behaviour and one child made, no field copied yet
        // what is made so far is not there for the world's searches, and nothing of it woke
        Assert.Equal(new[] { "hub" }, EngineObject.FindObjectsOfType<Waker>(true).Select(w => w.id));
        Assert.Equal(new[] { "hub" }, Waker.Woken);

        first(panel);

        Assert.False(panel.IsDeferred, use);
        Assert.Equal(0, World.Current.Ahead.Pending);
        var row = panel.transform.Find("Row")!.GetComponent<Waker>()!;
        Assert.Same(panel, row.owner);
        Assert.Same(panel.transform.Find("Other")!.GetComponent<Waker>(), row.partner);
        Assert.Equal(new[] { "Row", "Other" }, Enumerable.Range(0, panel.transform.childCount).Select(i => panel.transform.GetChild(i).name));
        Assert.Equal(new Vector3(3, 0, 0), panel.transform.localPosition);
        panel.SetActive(true);
        Assert.Equal(new[] { "hub", "panel", "row", "other" }, Waker.Woken);
        Assert.Equal(4, EngineObject.FindObjectsOfType<Waker>(true).Count);
    }

    [Fact]
    public void A_deferred_panel_built_ahead_over_frames_wakes_only_when_first_shown()
    {
        var hub = EngineObject.Instantiate(Resources.Load("Ui/HiddenHub")!);
        var panel = hub.GetComponent<Waker>()!.owner!;
        Assert.Equal(1, World.Current.Ahead.Pending);
        for (int i = 0; i < 30; i++) World.Current.Step(1f / 60f);
        Assert.True(panel.IsDeferred); // its template is not read yet: a build ahead never reads on the frame's thread

        BeginAhead(panel, 1);
        for (int i = 0; i < 10; i++) World.Current.Step(1f / 60f);
        Assert.False(panel.IsDeferred);
        Assert.Equal(0, World.Current.Ahead.Pending);
        Assert.False(panel.activeSelf);
        Assert.Equal(new[] { "hub" }, Waker.Woken); // built, not woken
        Assert.Same(panel.transform.Find("Other")!.GetComponent<Waker>(), panel.transform.Find("Row")!.GetComponent<Waker>()!.partner);
        Assert.Equal(new Vector3(3, 0, 0), panel.transform.localPosition);

        panel.SetActive(true);
        Assert.Equal(new[] { "hub", "panel", "row", "other" }, Waker.Woken);
    }

    [Fact]
    public void A_frame_past_its_budget_makes_nothing_ahead_unless_the_frame_before_made_nothing_either()
    {
        int FramesToBuild(double frameBudget)
        {
            World.Current.Ahead.FrameBudgetMilliseconds = frameBudget;
            var panel = EngineObject.Instantiate(Resources.Load("Ui/HiddenHub")!).GetComponent<Waker>()!.owner!;
            BeginAhead(panel, 0);
            int frames = 0;
            for (; panel.IsDeferred && frames < 100; frames++) World.Current.Step(1f / 60f);
            Assert.False(panel.IsDeferred);
            return frames;
        }

        int quick = FramesToBuild(1000); // every frame within its budget: one object or field copy a frame
        int slow = FramesToBuild(0); // every frame past it: the builds still go on, every other frame
        Assert.True(quick >= 3, $"{quick} frames");
        Assert.InRange(slow, 2 * quick - 1, 2 * quick + 1);
    }

    public static IEnumerable<object[]> WhileBuilding() => new[]
    {
        // what happens once its build has begun; the openings that ran; whether the first ran at once
        new object[] { "nothing", (Action<GameObject, List<string>>)((p, opened) => { }), new[] { "first" }, false },
        new object[] { "shown again", (Action<GameObject, List<string>>)((p, opened) => p.ShowWhenBuilt(() => { opened.Add("second"); p.SetActive(true); })),
            new[] { "second" }, false },
        new object[] { "a component asked for", (Action<GameObject, List<string>>)((p, opened) => p.GetComponent<Waker>()), new[] { "first" }, true },
        new object[] { "hidden", (Action<GameObject, List<string>>)((p, opened) => p.SetActive(false)), Array.Empty<string>(), false },
    };

    [Theory]
    [MemberData(nameof(WhileBuilding))]
    public void A_deferred_panel_shown_before_it_is_built_opens_once_it_is_whole(string meanwhile, Action<GameObject, List<string>> act,
        string[] openings, bool atOnce)
    {
        var hub = EngineObject.Instantiate(Resources.Load("Ui/HiddenHub")!);
        var panel = hub.GetComponent<Waker>()!.owner!;
        Resources.Load("Ui/Panel");
        World.Current.Ahead.OpeningBudgetMilliseconds = 0; // one object or field copy a frame
        var opened = new List<string>();
        Assert.True(panel.ShowWhenBuilt(() => { opened.Add("first"); panel.SetActive(true); }));
        Assert.True(panel.activeSelf, meanwhile); // shown from the call on
        World.Current.Step(1f / 60f);
        World.Current.Step(1f / 60f);
        // begun: what is made so far is neither woken nor found, by the world or from above it
        Assert.True(panel.IsDeferred, meanwhile);
        Assert.Equal(new[] { "hub" }, Waker.Woken);
        Assert.Single(hub.GetComponentsInChildren<Waker>());
        Assert.Single(EngineObject.FindObjectsOfType<Waker>(true));

        act(panel, opened);
        Assert.Equal(atOnce ? openings : Array.Empty<string>(), opened);
        for (int i = 0; i < 30; i++) World.Current.Step(1f / 60f);

        Assert.Equal(openings, opened);
        Assert.False(panel.IsDeferred, meanwhile); // hidden, it is built ahead of need with the others
        Assert.Equal(openings.Length > 0, panel.activeSelf);
        Assert.Equal(openings.Length > 0 ? new[] { "hub", "panel", "row", "other" } : new[] { "hub" }, Waker.Woken);
        Assert.Same(panel.transform.Find("Other")!.GetComponent<Waker>(), panel.transform.Find("Row")!.GetComponent<Waker>()!.partner);
        Assert.False(panel.ShowWhenBuilt(() => opened.Add("built")), "a built panel is opened at once by its caller");
    }

    [Fact]
    public void A_panel_built_already_or_with_the_builds_ahead_off_is_not_shown_when_built()
    {
        var hub = EngineObject.Instantiate(Resources.Load("Ui/HiddenHub")!);
        var panel = hub.GetComponent<Waker>()!.owner!;
        World.Current.Ahead.Enabled = false;
        Assert.False(panel.ShowWhenBuilt(() => { }));
        Assert.False(panel.activeSelf);
        Assert.True(panel.IsDeferred);
    }

    [Fact]
    public void Looking_through_shown_objects_only_leaves_a_hidden_deferred_panel_unbuilt()
    {
        var hub = EngineObject.Instantiate(Resources.Load("Ui/Hub")!);
        Assert.Equal(4, hub.GetComponentsInChildren<Waker>().Length); // the hub's and the shown panel's three
        Assert.NotNull(hub.GetComponentInChildren<Waker>());
        Assert.True(hub.transform.Find("Panel")!.gameObject.IsDeferred);
    }

    [Theory]
    [InlineData("""{"name": "P", "deferred": "Ui/Panel", "components": []}""", "takes only a name")]
    [InlineData("""{"name": "P", "deferred": "Ui/Missing"}""", "template 'Ui/Missing' not found")]
    public void A_deferred_object_with_more_than_a_name_or_without_its_template_is_an_error(string child, string message)
    {
        var ex = Assert.Throws<TemplateException>(() => TemplateLoader.Parse($$"""{"name": "Hub", "children": [{{child}}]}"""));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public async Task Threads_reading_one_template_at_once_get_the_same_asset_and_a_loop_is_still_reported()
    {
        var read = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => Resources.Load("Ui/Hub"))));
        Assert.All(read, r => Assert.Same(read[0], r));

        Write("Ui/Loop", """{"name": "Loop", "children": [{"template": "Ui/Loop"}]}""");
        var ex = Assert.Throws<TemplateException>(() => Resources.Load("Ui/Loop"));
        Assert.Contains("refers to itself", ex.Message);
    }

    [Fact]
    public async Task A_preload_reads_a_template_with_what_it_starts_from_and_leaves_faults_to_the_load_that_needs_it()
    {
        Write("Ui/Outer", """{"name": "Outer", "children": [{"template": "Ui/Hub"}, {"template": "Ui/Panel"}]}""");
        Write("Ui/A", """{"name": "A", "children": [{"template": "Ui/B"}]}""");
        Write("Ui/B", """{"name": "B", "children": [{"template": "Ui/A"}]}""");
        Write("Ui/Broken", """{"name": "Broken", "components": [{"type": "NoSuchType"}]}""");

        await Resources.Preload(new[] { "Ui/Outer", "Ui/A", "Ui/Broken", "Ui/Missing" }).WaitAsync(TimeSpan.FromSeconds(30));

        // Read once, in the cache: loading it again hands out the very same asset.
        var outer = Resources.Load("Ui/Outer")!;
        Assert.Same(outer, Resources.Load("Ui/Outer"));
        Assert.Equal(new[] { "Hub", "Panel" }, outer.transform.children.Select(c => c.gameObject.name));
        Assert.Contains("refers to itself", Assert.Throws<TemplateException>(() => Resources.Load("Ui/A")).Message);
        Assert.Contains("NoSuchType", Assert.Throws<TemplateException>(() => Resources.Load("Ui/Broken")).Message);
    }

    [Fact]
    public void A_prepared_scene_reads_what_its_objects_defer_without_building_it()
    {
        var scenes = Path.Combine(_dir.FullName, "scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "c.json"), """{"buildIndex": 3, "name": "C", "objects": [{"template": "Ui/HiddenHub", "name": "Hub"}]}""");
        var c = SceneCatalog.Register(Path.Combine(scenes, "c.json"));
        Assert.Equal(new[] { "Ui/Panel" }, SceneCatalog.DeferredIn(new[] { Resources.Load("Ui/Hub")! }));

        c.Prepare();
        for (int i = 0; i < 200 && Resources.Cached("Ui/Panel") is null; i++) Thread.Sleep(25);
        Assert.NotNull(Resources.Cached("Ui/Panel"));
        World.Current.Scenes.LoadNow("C");
        var panel = GameObject.Find("Hub")!.transform.GetChild(0).gameObject;
        Assert.True(panel.IsDeferred);
        Assert.Equal(new[] { "hub" }, Waker.Woken); // the panel read, not built nor woken
    }

    [Fact]
    public void A_scene_is_read_when_first_built_or_in_the_background_once_prepared()
    {
        var scenes = Path.Combine(_dir.FullName, "scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "a.json"), """{"buildIndex": 1, "name": "A", "objects": [{"template": "Ui/Hub", "name": "Hub"}]}""");
        File.WriteAllText(Path.Combine(scenes, "b.json"), """{"buildIndex": 2, "name": "B", "objects": [{"name": "X", "components": [{"type": "NoSuchType"}]}]}""");
        var a = SceneCatalog.Register(Path.Combine(scenes, "a.json"));
        var b = SceneCatalog.Register(Path.Combine(scenes, "b.json")); // its fault shows only when it is built
        Assert.Equal((1, "A", 2, "B"), (a.BuildIndex, a.Name, b.BuildIndex, b.Name));

        a.Prepare();
        World.Current.Scenes.LoadNow("A");
        Assert.Equal("Hub", GameObject.Find("Hub")?.name);
        Assert.Contains("NoSuchType", Assert.Throws<TemplateException>(() => World.Current.Scenes.LoadNow("B")).Message);
    }
}
