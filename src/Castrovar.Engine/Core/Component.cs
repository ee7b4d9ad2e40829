using System.Collections;

namespace Castrovar.Engine;

/// <summary>Something attached to a game object. Plain components get no life-cycle calls; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    // The object's transform, kept beside the object: game code reads it many times a frame per enemy, and going
    // through the object read one more cache line each time. A transform caches itself (its object's is not set yet).
    private Transform? _transform;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");

    public Transform transform => _transform ?? gameObject.transform;

    /// <summary>The kept transform, or null before the component is attached (for memory hints, which must not throw).</summary>
    internal Transform? TransformIfKnown => _transform;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        _transform = this as Transform ?? go.transform;
    }

    public override string name { get => gameObject.name; set => gameObject.name = value; }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public Component? GetComponent(Type t) => gameObject.GetComponent(t);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
}

/// <summary>
/// A component with a life cycle. The world calls, in this order over an object's life:
/// <see cref="Awake"/> (once, when the object is first active), <see cref="OnEnable"/>,
/// <see cref="Start"/> (once, before its first frame update), then every frame
/// <see cref="FixedUpdate"/>/contacts, <see cref="Update"/>, <see cref="LateUpdate"/>,
/// and finally <see cref="OnDisable"/> and <see cref="OnDestroy"/>. The order within a frame is documented on <see cref="World.Step"/>.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool IsEnabledLive; // OnEnable ran and OnDisable has not
    internal int UpdateSlot = -1, LateSlot = -1, FixedSlot = -1, StartSlot = -1;
    internal List<Routine>? Routines; // made with its first routine: most behaviours never start one
    internal TimerQueue.Owned? OwnTimers; // made with its first timer

    /// <summary>
    /// An object this behaviour's routines read at every step (a walker's animator): the routine pass hints it to
    /// memory with the behaviour itself (see <see cref="MemoryHints"/>). Changes nothing but how soon it is read in.
    /// </summary>
    protected internal object? RoutinesRead { get; set; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject.IsAsset || IsDestroyed) return;
            World.Current.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy;

    /// <summary>
    /// Engine-side work of enabling and disabling (registration with the world's systems). The world runs it
    /// around OnEnable/OnDisable, so it holds even when a subclass overrides those without calling the base.
    /// </summary>
    internal virtual void EnableHook() { }
    internal virtual void DisableHook() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnMouseDown() { }

    /// <summary>
    /// Skips this behaviour's Update calls until <paramref name="watched"/> moves (its place, turn or scale is set), is
    /// put under another parent or gains or loses a transform below it, or the behaviour is enabled again. For an
    /// Update that has just found nothing to do and reads nothing else that can change, so that the calls skipped
    /// would have done nothing: a crowd standing still then costs its Update pass nothing. A transform wakes one
    /// sleeper; while another sleeps on it, this one stays awake.
    /// </summary>
    protected void SleepUntilMoved(Transform watched)
    {
        if (UpdateSlot < 0 || (watched.Sleeper is not null && !ReferenceEquals(watched.Sleeper, this))) return;
        watched.Sleeper = this;
        World.Current.SleepUpdate(this);
    }

    // ---- timers by method name ----
    // Timers belong to the behaviour and run on scaled game time. They keep running while the
    // object is inactive or the behaviour disabled (a deactivated object's timers still fire),
    // and are dropped only by CancelInvoke or when the behaviour is destroyed.

    /// <summary>Calls the named parameterless method once after <paramref name="delay"/> seconds. A zero delay runs at the next timer pass, never at once.</summary>
    public void Invoke(string methodName, float delay) => World.Current.Timers.Add(this, methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/> seconds and then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float period) =>
        World.Current.Timers.Add(this, methodName, delay, Math.Max(period, 0f));

    public void CancelInvoke(string methodName) => World.Current.Timers.Cancel(this, methodName);

    public void CancelInvoke() => World.Current.Timers.CancelAll(this);

    public bool IsInvoking(string methodName) => World.Current.Timers.IsPending(this, methodName);

    public bool IsInvoking() => World.Current.Timers.IsPending(this, null);

    // ---- resumable routines ----
    // Routines run only while the object is active: deactivating the object or destroying the
    // behaviour stops them. Disabling the behaviour alone does not.

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator routine) => World.Current.Routines.Start(this, routine, null);

    public Routine StartCoroutine(string methodName)
    {
        var call = MethodCache.Bind(GetType(), methodName)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        var e = (IEnumerator)(call.Call(this) ?? throw new InvalidOperationException(methodName + " returned null"));
        return World.Current.Routines.Start(this, e, methodName);
    }

    public void StopCoroutine(Routine? routine) { if (routine is not null) World.Current.Routines.Stop(routine); }

    public void StopCoroutine(string methodName) => World.Current.Routines.StopByName(this, methodName);

    public void StopAllCoroutines() => World.Current.Routines.StopAll(this);
}
