namespace Castrovar.Engine;

/// <summary>A scene of the build list: its index, name and how to fill it.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(int buildIndex, string name, Action build, Action? prepare = null)
    {
        BuildIndex = buildIndex; Name = name; Build = build; _prepare = prepare;
    }

    private readonly Action? _prepare;

    /// <summary>Starts reading what the scene is built from in the background, so that its build waits less.</summary>
    public void Prepare() => _prepare?.Invoke();

    public int BuildIndex { get; }
    public string Name { get; }
    /// <summary>Creates the scene's objects in the current world.</summary>
    public Action Build { get; }
}

/// <summary>The scene that is shown.</summary>
public readonly record struct Scene(int buildIndex, string name)
{
    public bool IsValid => buildIndex >= 0;
}

/// <summary>
/// A scene load in progress. It reaches 90 % progress over <see cref="SceneRunner.LoadSeconds"/> of real
/// time and then waits for <see cref="AsyncOperation.allowSceneActivation"/>; the switch happens at the end of a frame.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneDefinition Target = null!;
}

/// <summary>The build list, the active scene and pending loads of one world.</summary>
public sealed class SceneRunner
{
    private static readonly Dictionary<int, SceneDefinition> s_byIndex = new();
    private static readonly Dictionary<string, SceneDefinition> s_byName = new();

    private readonly World _world;
    private readonly List<SceneLoadOperation> _loads = new();
    private SceneDefinition? _pending;
    private SceneLoadOperation? _pendingOp;

    internal SceneRunner(World world) { _world = world; }

    /// <summary>Seconds of real time an asynchronous load takes to reach 90 %.</summary>
    public static float LoadSeconds { get; set; } = 0.3f;

    public static void Register(SceneDefinition def)
    {
        s_byIndex[def.BuildIndex] = def;
        s_byName[def.Name] = def;
    }

    public static void ClearBuildList() { s_byIndex.Clear(); s_byName.Clear(); }

    /// <summary>Starts reading a registered scene in the background (nothing when there is no such scene).</summary>
    public static void Prepare(string name)
    {
        if (s_byName.TryGetValue(name, out var def)) def.Prepare();
    }

    public static void Prepare(int index)
    {
        if (s_byIndex.TryGetValue(index, out var def)) def.Prepare();
    }

    public static IEnumerable<SceneDefinition> BuildList => s_byIndex.Values.OrderBy(d => d.BuildIndex);

    public Scene Active { get; private set; } = new(-1, "");

    public int ActiveBuildIndex => Active.buildIndex;

    public event Action<Scene>? SceneLoaded;

    private static SceneDefinition Resolve(int index) =>
        s_byIndex.TryGetValue(index, out var d) ? d : throw new ArgumentException($"Scene with build index {index} is not in the build list.");

    private static SceneDefinition Resolve(string name) =>
        s_byName.TryGetValue(name, out var d) ? d : throw new ArgumentException($"Scene '{name}' is not in the build list.");

    /// <summary>Loads a scene without the loading screen: it replaces the current one at the end of this frame.</summary>
    public void Load(int index) => _pending = Resolve(index);

    public void Load(string name) => _pending = Resolve(name);

    public SceneLoadOperation LoadAsync(int index) => StartAsync(Resolve(index));

    public SceneLoadOperation LoadAsync(string name) => StartAsync(Resolve(name));

    private SceneLoadOperation StartAsync(SceneDefinition def)
    {
        def.Prepare(); // read while the loading screen shows
        var op = new SceneLoadOperation { Target = def };
        _loads.Add(op);
        return op;
    }

    /// <summary>Loads a scene now (start-up and tests).</summary>
    public void LoadNow(string name) => Switch(Resolve(name));

    public void LoadNow(int index) => Switch(Resolve(index));

    internal void AdvanceLoads()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            float step = LoadSeconds <= 0 ? 0.9f : _world.UnscaledDeltaTime / LoadSeconds * 0.9f;
            op.progress = Math.Min(0.9f, op.progress + step);
            if (op.progress >= 0.9f && op.allowSceneActivation && _pendingOp is null)
            {
                _pendingOp = op;
                _pending = op.Target;
                _loads.RemoveAt(i--);
            }
        }
    }

    internal void SwitchIfPending()
    {
        if (_pending is null) return;
        var def = _pending;
        var op = _pendingOp;
        _pending = null;
        _pendingOp = null;
        Switch(def);
        op?.Complete();
    }

    private void Switch(SceneDefinition def)
    {
        _world.DestroySceneObjects();
        StaticState.ForgetDestroyed();
        Active = new Scene(def.BuildIndex, def.Name);
        def.Build();
        SceneLoaded?.Invoke(Active);
    }
}

/// <summary>Scene calls of the current world.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => World.Current.Scenes.Active;
    public static void LoadScene(int index) => World.Current.Scenes.Load(index);
    public static void LoadScene(string name) => World.Current.Scenes.Load(name);
    public static SceneLoadOperation LoadSceneAsync(int index) => World.Current.Scenes.LoadAsync(index);
    public static SceneLoadOperation LoadSceneAsync(string name) => World.Current.Scenes.LoadAsync(name);
}
