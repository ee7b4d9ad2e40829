namespace Castrovar.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public static readonly List<string> Events = new();
        public string Id = "";
        protected internal override void Awake() => Events.Add(Id + ".Awake");
        protected internal override void OnEnable() => Events.Add(Id + ".OnEnable");
        protected internal override void Start() => Events.Add(Id + ".Start");
        protected internal override void Update() => Events.Add(Id + ".Update");
        protected internal override void LateUpdate() => Events.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Events.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Events.Add(Id + ".OnDestroy");
    }

    private sealed class Spawner : Behaviour
    {
        public GameObject? Made;
        protected internal override void Update()
        {
            if (Made is null) Made = new GameObject("made");
            else if (Made) Destroy(Made);
        }
    }

    [Fact]
    public void CallsFollowTheDocumentedOrder()
    {
        var world = World.Reset();
        Recorder.Events.Clear();
        var go = new GameObject("a");
        go.AddComponent<Recorder>().Id = "r"; // Awake/OnEnable run inside AddComponent, before Id is set
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.Events);
        Recorder.Events.Clear();
        world.Step(0.016f);
        Assert.Equal(new[] { "r.Start", "r.Update", "r.LateUpdate" }, Recorder.Events);
        Recorder.Events.Clear();
        EngineObject.Destroy(go);
        Assert.True(go); // destroy waits for the end of the frame
        world.Step(0.016f);
        Assert.Equal(new[] { "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, Recorder.Events);
        Assert.False(go);
        Assert.True(go == null);
    }

    [Fact]
    public void InactiveObjectsWakeOnActivationAndChildrenFollowParents()
    {
        var world = World.Reset();
        Recorder.Events.Clear();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>().Id = "c";
        Assert.Empty(Recorder.Events);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Events);
        Recorder.Events.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Events);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        world.Step(0.016f);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Events);
    }

    [Fact]
    public void DelayedDestroyAndInstanceIdsGrow()
    {
        var world = World.Reset();
        var a = new GameObject("a");
        var b = new GameObject("b");
        Assert.True(b.InstanceId > a.InstanceId);
        EngineObject.Destroy(a, 0.5f);
        world.RunSeconds(0.45f);
        Assert.True(a);
        world.RunSeconds(0.1f);
        Assert.False(a);
    }

    [Fact]
    public void ObjectsMadeDuringUpdateStartNextFrameAndDestroyedOnesVanishFromLookups()
    {
        var world = World.Reset();
        var s = new GameObject("s").AddComponent<Spawner>();
        world.Step(0.016f);
        Assert.NotNull(GameObject.Find("made"));
        world.Step(0.016f);
        Assert.Null(GameObject.Find("made"));
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void LookupByTagNameAndType()
    {
        World.Reset();
        var a = new GameObject("alpha") { tag = "Enemy" };
        var b = new GameObject("beta") { tag = "Enemy" };
        var c = new GameObject("gamma");
        c.transform.SetParent(a.transform);
        b.SetActive(false);
        Assert.Same(a, GameObject.FindWithTag("Enemy"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Same(c, GameObject.Find("alpha/gamma"));
        Assert.Same(c, GameObject.Find("gamma"));
        b.SetActive(true);
        b.tag = "Knight";
        Assert.Same(b, GameObject.FindWithTag("Knight"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Enemy"));
    }

    [Fact]
    public void TransformsComposeThroughParents()
    {
        World.Reset();
        var p = new GameObject("p");
        p.transform.position = new Vector3(10, 0, 0);
        p.transform.localEulerZ = 90;
        p.transform.localScale = new Vector3(2, 2, 1);
        var c = new GameObject("c");
        c.transform.SetParent(p.transform, false);
        c.transform.localPosition = new Vector3(1, 0, 0);
        var w = c.transform.position;
        Assert.Equal(10f, w.X, 4);
        Assert.Equal(2f, w.Y, 4);
        c.transform.SetParent(null, true);
        Assert.Equal(2f, c.transform.position.Y, 4);
        Assert.Equal(2f, c.transform.localScale.X, 4);
    }
}
