/*
 * Drives coroutines through a freshly reset world and checks when each kind of wait lets them go
 * on. The nested Runner behaviour supplies most of the iterators, which append to its Log, so a
 * test reads progress as an ordered list of strings. StartCoroutine runs a routine to its first
 * wait at once; after that the world's stepping calls move it on. The scene test registers its
 * scenes before World.Reset and clears the build list at both ends, since that list outlives a
 * reset.
 */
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
            // Levels 1 and 2 wait on a deeper routine and only level 3 yields a frame, so four
            // iterators, Deep among them, hang on one wait.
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
        // A full second of frames passes, twice the 0.5 s wait, so a wait counting unscaled time
        // would have ended here.
        world.RunSeconds(1f, 0.05f);
        Assert.Equal("frame@1", r.Log[^1]);
        Engine.Time.timeScale = 1f;
        world.RunSeconds(0.55f, 0.05f);
        Assert.Equal("scaled", r.Log[^1]);
        Engine.Time.timeScale = 0f;
        // With scaled time stopped, the realtime wait still ends, and the nested routine finishes
        // in the same span. The log then rests at the WaitUntil, since Flag is false.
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
        // One frame ends the innermost wait and the whole chain unwinds within it; a hand-back
        // costing a frame per level would stop short of d-end.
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
        // Only the tick that StartCoroutine runs at once is added: deactivation ends the routine,
        // and reactivating the object does not bring it back.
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
        // The 0.005 s frame was number 1, so the entry's count of 2 places the first physics step
        // in the second frame.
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
        // The awaiting routine runs on this object, so it has to outlive scene A; otherwise the
        // load would take away the routine waiting for it.
        EngineObject.DontDestroyOnLoad(keeper);
        var r = keeper.AddComponent<Runner>();

        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        IEnumerator Await() { yield return op; r.Log.Add("loaded"); }
        r.StartCoroutine(Await());
        world.RunSeconds(1f);
        // Held back, the load stops at 0.9 and scene A stays in place, so code waiting for isDone
        // goes on waiting until activation is allowed.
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
}
