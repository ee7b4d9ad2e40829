namespace Castrovar.Game;

/// <summary>
/// Delivers service completions on the main thread: posted actions run in the next frame's update of a small
/// runner object that lives across scene loads (one per world).
/// </summary>
public static class MainThread
{
    private static readonly Queue<Action> s_queue = new();
    private static World? s_world;
    private static MainThreadRunner? s_runner;

    public static void Post(Action action)
    {
        EnsureRunner();
        s_queue.Enqueue(action);
    }

    /// <summary>Runs the actions posted before this call (the runner calls it each frame); later ones wait a frame.</summary>
    public static void Drain()
    {
        for (int n = s_queue.Count; n > 0 && s_queue.Count > 0; n--)
        {
            var a = s_queue.Dequeue();
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, "MainThread"); }
        }
    }

    private static void EnsureRunner()
    {
        if (s_world == World.Current && s_runner is not null && !s_runner.IsDestroyed) return;
        if (s_world != World.Current) s_queue.Clear();
        s_world = World.Current;
        var go = new GameObject("MainThreadRunner");
        s_runner = go.AddComponent<MainThreadRunner>();
        EngineObject.DontDestroyOnLoad(go);
    }
}

/// <summary>Runs the posted actions each frame.</summary>
public sealed class MainThreadRunner : Behaviour
{
    protected override void Update() => MainThread.Drain();
}
