using System.Collections;

namespace Castrovar.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        public bool Flag;

        public IEnumerator Steps()
        {
            Log.Add("start");
            yield return null;
            Log.Add($"frame@{Engine.Time.frameCount}");
            yield return new WaitForSeconds(0.5f);
            Log.Add("scaled");
            yield return new WaitForSecondsRealtime(0.5f);
            Log.Add("unscaled");
            yield return Nested();
            Log.Add("after-nested");
            yield return new WaitUntil(() => Flag);
            Log.Add("flag");
        }

        private IEnumerator Nested()
        {
            Log.Add("nested");
            yield return WaitForEndOfFrame.Instance;
            Log.Add("end-of-frame");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Log.Add("tick");
                yield return new WaitForSeconds(0.1f);
            }
        }

        public IEnumerator Deep()
        {
            Log.Add("d0");
            yield return Level(1);
            Log.Add("d-end");
        }

        private IEnumerator Level(int n)
        {
            Log.Add($"in{n}");
            if (n < 3) yield return Level(n + 1);
            else yield return null;
            Log.Add($"out{n}");
        }

        public IEnumerator PhysicsWait()
        {
            yield return WaitForFixedUpdate.Instance;
            Log.Add($"fixed@{Engine.Time.frameCount}");
        }
    }

    [Fact]
    public void RoutinesRunToTheirFirstWaitAtOnceThenResumeByTheirWaits()
    {
        var world = World.Reset();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Steps());
        Assert.Equal(new[] { "start" }, r.Log);
        world.Step(0.01f);
        Assert.Equal("frame@1", r.Log[^1]);

        Engine.Time.timeScale = 0f; // scaled waits hold, unscaled waits go on
        world.RunSeconds(1f, 0.05f);
        Assert.Equal("frame@1", r.Log[^1]);
        Engine.Time.timeScale = 1f;
        world.RunSeconds(0.55f, 0.05f);
        Assert.Equal("scaled", r.Log[^1]);
        Engine.Time.timeScale = 0f;
        world.RunSeconds(0.55f, 0.05f);
        Assert.Contains("unscaled", r.Log);
        Assert.Contains("end-of-frame", r.Log);
        Assert.Equal("after-nested", r.Log[^1]);
        Engine.Time.timeScale = 1f;

        r.Flag = true;
        world.Step(0.01f);
        Assert.Equal("flag", r.Log[^1]);
    }

    [Fact]
    public void NestedRoutinesRunInnermostFirstAndHandBackOutwards()
    {
        var world = World.Reset();
        var r = new GameObject("r").AddComponent<Runner>();
        var routine = r.StartCoroutine(r.Deep());
        Assert.Equal(new[] { "d0", "in1", "in2", "in3" }, r.Log);
        world.Step(0.01f);
        Assert.Equal(new[] { "d0", "in1", "in2", "in3", "out3", "out2", "out1", "d-end" }, r.Log);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void RoutinesStopWithDeactivationStopCallsAndDestroy()
    {
        var world = World.Reset();
        var go = new GameObject("r");
        var r = go.AddComponent<Runner>();
        var handle = r.StartCoroutine(r.Forever());
        world.RunSeconds(0.25f, 0.01f);
        int ticks = r.Log.Count;
        Assert.True(ticks >= 3);

        r.StopCoroutine(handle);
        world.RunSeconds(0.5f, 0.01f);
        Assert.Equal(ticks, r.Log.Count);

        r.StartCoroutine(r.Forever());
        go.SetActive(false);
        go.SetActive(true);
        world.RunSeconds(0.5f, 0.01f);
        Assert.Equal(ticks + 1, r.Log.Count);

        r.StartCoroutine(nameof(Runner.Forever));
        EngineObject.Destroy(r);
        world.RunSeconds(0.5f, 0.01f);
        Assert.Equal(ticks + 2, r.Log.Count);
    }

    [Fact]
    public void PhysicsStepWaitResumesInTheNextFixedStep()
    {
        var world = World.Reset();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.PhysicsWait());
        world.Step(0.005f); // less than a physics step: no fixed step this frame
        Assert.Empty(r.Log);
        world.Step(0.02f);
        Assert.Equal(new[] { "fixed@2" }, r.Log);
    }

    [Fact]
    public void AsyncSceneLoadWaitsForActivationAndRoutinesAwaitIt()
    {
        SceneRunner.ClearBuildList();
        SceneRunner.Register(new SceneDefinition(0, "A", () => new GameObject("a-thing")));
        SceneRunner.Register(new SceneDefinition(1, "B", () => new GameObject("b-thing")));
        var world = World.Reset();
        world.Scenes.LoadNow("A");
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var r = keeper.AddComponent<Runner>();

        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        IEnumerator Await() { yield return op; r.Log.Add("loaded"); }
        r.StartCoroutine(Await());
        world.RunSeconds(1f);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.NotNull(GameObject.Find("a-thing"));

        op.allowSceneActivation = true;
        world.Run(2);
        Assert.True(op.isDone);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Null(GameObject.Find("a-thing"));
        Assert.NotNull(GameObject.Find("b-thing"));
        Assert.True(keeper);
        Assert.Equal(new[] { "loaded" }, r.Log);
        SceneRunner.ClearBuildList();
    }

    private static readonly List<string> s_steps = new();

    /// <summary>
    /// Three walkers' routines started in order A, B, C; B holds from its first step. Whoever releases B (named by
    /// <see cref="ReleasedBy"/>) does so at frame <see cref="ReleaseFrame"/>.
    /// </summary>
    private sealed class Walkers : Behaviour
    {
        public string ReleasedBy = "";
        public int ReleaseFrame = 2;
        public Routine? B;

        public IEnumerator Walk(string name, bool hold)
        {
            while (true)
            {
                s_steps.Add($"{name}@{Engine.Time.frameCount}");
                if (Engine.Time.frameCount == ReleaseFrame && ReleasedBy == name) B!.Release();
                if (hold) { hold = false; yield return WaitForRelease.Instance; continue; }
                yield return null;
            }
        }

        protected internal override void Update()
        {
            if (Engine.Time.frameCount == ReleaseFrame && ReleasedBy == "update") B!.Release();
        }

        protected internal override void LateUpdate()
        {
            if (Engine.Time.frameCount == ReleaseFrame && ReleasedBy == "late") B!.Release();
        }
    }

    /// <summary>
    /// A held routine keeps its place among the routines and goes on in the first routine pass after its release:
    /// the same frame's when the release comes before its turn (an update, a routine ahead of it), the next one's when
    /// it comes after (a routine behind it, a late update), never without one.
    /// </summary>
    [Theory]
    [InlineData("update", "A@2 B@2 C@2 A@3 B@3 C@3")]
    [InlineData("A", "A@2 B@2 C@2 A@3 B@3 C@3")]
    [InlineData("C", "A@2 C@2 A@3 B@3 C@3")]
    [InlineData("late", "A@2 C@2 A@3 B@3 C@3")]
    [InlineData("nobody", "A@2 C@2 A@3 C@3")]
    public void A_held_routine_goes_on_in_its_place_at_the_first_routine_pass_after_its_release(string releasedBy, string fromFrame2)
    {
        var world = World.Reset();
        s_steps.Clear();
        var w = new GameObject("w").AddComponent<Walkers>();
        w.ReleasedBy = releasedBy;
        w.StartCoroutine(w.Walk("A", false));
        w.B = w.StartCoroutine(w.Walk("B", true));
        w.StartCoroutine(w.Walk("C", false));
        world.Run(3);
        Assert.Equal("A@0 B@0 C@0 A@1 C@1 " + fromFrame2, string.Join(" ", s_steps));
    }
}
