using System.Numerics;
using System.Collections.Concurrent;
using System.Reflection;

namespace Castrovar.Engine;

/// <summary>Which clock an animator runs on: game time (stops at time scale 0) or real time (menus, pause panels).</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>A snapshot of an animator's current state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float length, bool loop, float normalizedTime, float speed)
    {
        this.name = name; this.length = length; this.loop = loop; this.normalizedTime = normalizedTime; this.speed = speed;
    }

    public string name { get; }
    /// <summary>Clip length in seconds.</summary>
    public float length { get; }
    public bool loop { get; }
    /// <summary>Time in the state divided by the clip length; the integer part counts completed loops (a finished clip stays at or past 1).</summary>
    public float normalizedTime { get; }
    public float speed { get; }

    /// <summary>Whether this is the state of that name (also accepted with the layer prefix "Base Layer.").</summary>
    public bool IsName(string stateName) =>
        stateName == name || (stateName.StartsWith("Base Layer.", StringComparison.Ordinal) && stateName.AsSpan(11).SequenceEqual(name));
}

/// <summary>
/// Plays a state machine (<see cref="AnimatorController"/>) on its object. Game code drives it through
/// parameters (mostly the integer "Change") and triggers; every frame, after the routine pass, it takes at
/// most the transitions whose conditions hold, advances the current clip by frame time × <see cref="speed"/> ×
/// the state's speed, calls the clip's events by method name on the object's enabled behaviours, shows the
/// flipbook frame and applies the state's procedural motion.
/// The controller is the shared one named <see cref="controllerName"/> ("animators/&lt;name&gt;.json") or, without
/// a name, the inline <see cref="controller"/>.
/// </summary>
public class Animator : Behaviour
{
    public string controllerName = "";
    public AnimatorController? controller;
    /// <summary>Playback speed multiplier (0 freezes the clip; transitions are still taken). Set by code, not by templates.</summary>
    public float speed
    {
        get => _speed;
        set
        {
            if (value == _speed) return;
            if (Asleep) Settle();
            _speed = value;
        }
    }

    private float _speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>A visual child: moved by the procedural motion and shown the flipbook frames. Without it, the animator's own object.</summary>
    public Transform? visual;
    /// <summary>
    /// The procedural motion is drawn only: it turns, moves and scales what the sprite renderer of <see cref="visual"/>
    /// (else of the object) draws, worked out as it is drawn, and leaves the transform alone, so the object's collider,
    /// children and sorting height stay where game code put them. Without such a renderer the transform is posed.
    /// </summary>
    public bool drawnPose;

    private sealed class Param
    {
        public AnimParameterType Type;
        public int I;
        public float F;
        public bool B;
    }

    private const int MaxStepsPerFrame = 8;
    private const double Eps = 1e-9;
    private const double QuietMargin = 1e-6;

    private AnimatorController? _ctrl;
    private bool _initialised;
    private string _usedName = "";
    private AnimatorController? _usedInline;
    private readonly Dictionary<string, Param> _params = new(StringComparer.Ordinal);
    private int _state = -1;
    private double _elapsed;   // seconds of clip time since the state was entered
    private double _eventFrom; // clip time up to which events have fired (exclusive lower bound of the next window)
    private bool _atLoopEnd;   // the last advance stopped exactly at the end of a loop
    private int _version;      // grows at every state entry
    // Transitions are looked at again only when what they read changed: a parameter (_paramStamp grows at every change
    // of a value), the state (_version), or, for a state with transitions that wait for its clip's end, the clip time.
    private int _paramStamp;
    private int _checkedStamp = -1, _checkedVersion = -1;
    // Clip time before which none of the state's events can be due (NaN: to be worked out); see Advance.
    private double _quietUntil = double.NaN;
    private string? _lastParamName;
    private Param? _lastParam;
    // The integer of the last parameter asked for, beside the animator: a walking crowd reads "Change" every frame,
    // and the parameter's own object was one more cache line for each of them. Kept equal to _lastParam.I.
    private int _lastParamI;
    private bool _resetOnEnable;
    private StateMachineBehaviour[]?[]? _stateBehaviours;
    private readonly List<(double At, int Index)> _due = new();

    // visuals
    private int _frame = -1;
    private bool _spriteSearched;
    private Component? _spriteTarget;
    private Action<Component, Sprite>? _spriteSetter;
    private Transform? _poseOn;
    private Vector3 _poseOffset;
    private float _poseRotation;
    private float _poseScale = 1f;
    private SpriteRenderer? _drawnOn;
    private Transform? _drawnFor;

    internal AnimationSystem? System;
    internal int SystemSlot = -1;
    /// <summary>Skipped by the animation pass (see <see cref="AnimationSystem"/>); the clip time follows the clock lazily.</summary>
    internal bool Asleep;
    private double _sleepClock; // the clock reading up to which _elapsed is current while asleep
    private bool _sleepUnscaled;

    // ---- life cycle ----

    protected internal override void OnEnable()
    {
        EnsureInit();
        if (_resetOnEnable)
        {
            _resetOnEnable = false;
            if (_ctrl is not null && _ctrl.DefaultIndex >= 0) EnterState(_ctrl.DefaultIndex, 0f);
        }
        System = World.Current.Animation;
        System.Add(this);
        ApplyVisuals();
    }

    protected internal override void OnDisable()
    {
        if (Asleep) Wake();
        System?.Remove(this);
        System = null;
        // A deactivated object starts over in the default state when it is shown again; parameters are kept.
        if (!gameObject.activeInHierarchy) _resetOnEnable = true;
    }

    // ---- controller ----

    /// <summary>The controller in use; setting it starts the new one in its default state with its default parameters.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get { EnsureInit(); return _ctrl; }
        set
        {
            _initialised = true;
            _usedName = controllerName;
            _usedInline = controller;
            UseController(value);
        }
    }

    /// <summary>Switches to the shared controller of that name (logged and ignored when there is none).</summary>
    public void SetController(string sharedName)
    {
        var c = AnimatorController.Load(sharedName);
        if (c is null) return;
        controllerName = sharedName;
        runtimeAnimatorController = c;
    }

    /// <summary>Resolves the controller on first use, and again when <see cref="controllerName"/> or <see cref="controller"/> was changed.</summary>
    private void EnsureInit()
    {
        if (_initialised && ReferenceEquals(controllerName, _usedName) && ReferenceEquals(controller, _usedInline)) return;
        if (_initialised && controllerName == _usedName && ReferenceEquals(controller, _usedInline)) { _usedName = controllerName; return; }
        _initialised = true;
        _usedName = controllerName;
        _usedInline = controller;
        var c = controllerName.Length > 0 ? AnimatorController.Load(controllerName) ?? controller : controller;
        UseController(c);
    }

    private void UseController(AnimatorController? c)
    {
        if (Asleep) Wake();
        if (_state >= 0 && _ctrl is not null) CallBehaviours(_state, BehaviourCall.Exit);
        _ctrl = c;
        _state = -1;
        _stateBehaviours = null;
        _params.Clear();
        _lastParamName = null; _lastParam = null;
        ParamsChanged();
        if (c is null) return;
        c.Compile();
        foreach (var p in c.AllParameters)
            _params[p.name] = new Param { Type = p.type, I = (int)p.defaultValue, F = p.defaultValue, B = p.defaultValue != 0f };
        if (c.DefaultIndex >= 0) EnterState(c.DefaultIndex, 0f);
    }

    // ---- parameters ----

    private Param GetParam(string paramName, AnimParameterType type)
    {
        if (TryParam(paramName, out var p)) return p;
        if (_ctrl is not null && s_warned.TryAdd(_ctrl.name + "\u0001" + paramName, 0))
            Log.Warning($"animator '{_ctrl.name}' has no parameter '{paramName}'");
        ParamsChanged();
        return _params[paramName] = new Param { Type = type };
    }

    /// <summary>The parameter of that name; the last one asked for is kept, as game code asks for the same one every frame.</summary>
    private bool TryParam(string paramName, out Param p)
    {
        EnsureInit();
        if (ReferenceEquals(paramName, _lastParamName)) { p = _lastParam!; return true; }
        if (!_params.TryGetValue(paramName, out p!)) return false;
        _lastParamName = paramName; _lastParam = p; _lastParamI = p.I;
        return true;
    }

    public void SetInteger(string paramName, int value)
    {
        var p = GetParam(paramName, AnimParameterType.Int);
        if (p.I != value)
        {
            p.I = value;
            if (ReferenceEquals(p, _lastParam)) _lastParamI = value;
            ParamsChanged();
        }
    }

    public int GetInteger(string paramName)
    {
        EnsureInit();
        if (ReferenceEquals(paramName, _lastParamName)) return _lastParamI;
        return TryParam(paramName, out var p) ? p.I : 0;
    }

    public void SetFloat(string paramName, float value)
    {
        var p = GetParam(paramName, AnimParameterType.Float);
        if (!p.F.Equals(value)) { p.F = value; ParamsChanged(); }
    }

    public float GetFloat(string paramName) => TryParam(paramName, out var p) ? p.F : 0f;
    public void SetBool(string paramName, bool value) => SetFlag(GetParam(paramName, AnimParameterType.Bool), value);
    public bool GetBool(string paramName) => TryParam(paramName, out var p) && p.B;
    /// <summary>Sets a trigger; it stays set until a transition that uses it is taken or it is reset.</summary>
    public void SetTrigger(string paramName) => SetFlag(GetParam(paramName, AnimParameterType.Trigger), true);
    public void ResetTrigger(string paramName) { if (TryParam(paramName, out var p)) SetFlag(p, false); }

    private void SetFlag(Param p, bool value)
    {
        if (p.B != value) { p.B = value; ParamsChanged(); }
    }

    private void ParamsChanged()
    {
        _paramStamp++;
        if (Asleep) Wake();
    }

    // ---- states ----

    private AnimState? State => _ctrl is not null && _state >= 0 ? _ctrl.states[_state] : null;

    /// <summary>Name of the current state ("" without a controller).</summary>
    public string CurrentStateName { get { EnsureInit(); return State?.name ?? ""; } }

    public bool HasState(string stateName)
    {
        EnsureInit();
        return _ctrl is not null && _ctrl.StateIndex(stateName) >= 0;
    }

    public bool HasState(int layer, string stateName) => layer == 0 && HasState(stateName);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        EnsureInit();
        if (Asleep) Settle();
        var s = State;
        if (s is null) return new AnimatorStateInfo("", 0f, false, 0f, speed);
        double len = s.ClipLength;
        return new AnimatorStateInfo(s.name, (float)len, s.loop, len > 0 ? (float)(_elapsed / len) : 1f, speed * s.speed);
    }

    /// <summary>
    /// Starts the state at <paramref name="normalizedTime"/> of its clip, also when it is the current one
    /// (so a running attack starts over). Unknown states are logged and ignored. There is one layer.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        EnsureInit();
        int i = _ctrl?.StateIndex(stateName) ?? -1;
        if (i < 0)
        {
            Log.Warning($"animator '{_ctrl?.name ?? name}' has no state '{stateName}'");
            return;
        }
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f) normalizedTime = 0f;
        EnterState(i, normalizedTime);
        if (!IsDestroyed && !gameObject.IsAsset) ApplyVisuals();
    }

    /// <summary>The first state behaviour of type T on any state (created on first use).</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        EnsureInit();
        if (_ctrl is null) return null;
        for (int i = 0; i < _ctrl.states.Count; i++)
            foreach (var b in BehavioursOf(i))
                if (b is T t) return t;
        return null;
    }

    private void EnterState(int index, float normalizedTime)
    {
        if (Asleep) Wake();
        if (_state >= 0) CallBehaviours(_state, BehaviourCall.Exit);
        _state = index;
        double len = _ctrl!.states[index].ClipLength;
        _elapsed = normalizedTime * Math.Max(len, 0);
        _eventFrom = _elapsed - 1e-6; // an event at the starting time fires on the first advance
        _atLoopEnd = false;
        _frame = -1;
        _version++;
        _quietUntil = double.NaN;
        CallBehaviours(index, BehaviourCall.Enter);
    }

    // ---- the frame ----

    /// <summary>Advances by <paramref name="dt"/> seconds of this animator's clock (called by the animation pass).</summary>
    internal void Tick(float dt)
    {
        EnsureInit();
        if (_ctrl is null || _state < 0) return;
        double remaining = Math.Max(0f, dt);
        for (int step = 0; step < MaxStepsPerFrame; step++)
        {
            TryTransition();
            if (!Running) { AfterAbort(); return; }
            var s = State!;
            double rate = (double)speed * s.speed;
            if (remaining <= 0 || !(rate > 0)) break;
            double adv = remaining * rate;
            double len = s.ClipLength;
            if (len > 0 && HasArmedEndTransition())
            {
                double boundary = s.loop ? (Math.Floor(_elapsed / len + Eps) + 1) * len : len;
                if (_elapsed + adv >= boundary - Eps)
                {
                    double part = Math.Max(0, boundary - _elapsed);
                    if (!Advance(part)) { AfterAbort(); return; }
                    _elapsed = boundary;
                    remaining -= part / rate;
                    _atLoopEnd = true;
                    continue;
                }
            }
            if (!Advance(adv)) { AfterAbort(); return; }
            _atLoopEnd = false;
            remaining = 0;
            break;
        }
        if (_state >= 0) CallBehaviours(_state, BehaviourCall.Update);
        if (!IsDestroyed && IsEnabledLive)
        {
            ApplyVisuals();
            if (CanSleep()) Sleep();
        }
    }

    // ---- sleep ----

    /// <summary>
    /// Whether the passes can leave this animator alone until something wakes it: no transition holds or can come to
    /// hold without a parameter or state change, and the state has nothing that changes with clip time but the time
    /// itself (no flipbook, events, state behaviours, transitions waiting for its end, or pose on the transform).
    /// </summary>
    private bool CanSleep()
    {
        var ctrl = _ctrl;
        if (ctrl is null || _state < 0 || System is null || SystemSlot < 0) return false;
        if (_checkedStamp != _paramStamp || _checkedVersion != _version || ctrl.EndWaiters[_state]) return false;
        var s = ctrl.states[_state];
        if (s.FrameSprites.Length > 0 || s.SortedEvents.Length > 0 || ctrl.BehaviourTypes[_state].Length > 0) return false;
        return s.Pose == PoseKind.None ? _poseOn is null || _poseOffset == Vector3.Zero && _poseRotation == 0f && _poseScale == 1f
                                       : drawnPose && _drawnOn is not null;
    }

    private void Sleep()
    {
        _sleepUnscaled = updateMode == AnimatorUpdateMode.UnscaledTime;
        _sleepClock = System!.ClockFor(SystemSlot, _sleepUnscaled);
        Asleep = true;
        System.SetAsleep(this, true);
    }

    private void Wake()
    {
        Settle();
        Asleep = false;
        System?.SetAsleep(this, false);
    }

    /// <summary>Brings the clip time of a sleeping animator up to the clock, as the passes it slept through would have.</summary>
    private void Settle()
    {
        if (System is null) return;
        double clock = System.ClockFor(SystemSlot, _sleepUnscaled);
        double passed = clock - _sleepClock;
        _sleepClock = clock;
        var s = State;
        if (s is null || !(passed > 0)) return;
        double rate = (double)_speed * s.speed;
        if (!(rate > 0)) return;
        _elapsed += passed * rate;
        _eventFrom = _elapsed;
        _atLoopEnd = false;
    }

    private bool Running => !IsDestroyed && !gameObject.IsDestroyed && IsEnabledLive && _state >= 0;

    private void AfterAbort()
    {
        if (!IsDestroyed && !gameObject.IsDestroyed && IsEnabledLive) ApplyVisuals();
    }

    private bool ExitReady(AnimState s)
    {
        double len = s.ClipLength;
        if (len <= 0) return true;
        return s.loop ? _atLoopEnd : _elapsed >= len - Eps;
    }

    private bool ConditionsHold(AnimTransition t, bool ignoreEnd, AnimState current)
    {
        if (t.IsAny && t.ToIndex == _state && !t.canTransitionToSelf) return false;
        if (t.changeEquals != AnimTransition.NoValue && (!_params.TryGetValue(t.parameter, out var ip) || ip.I != t.changeEquals)) return false;
        if (t.trigger.Length > 0 && (!_params.TryGetValue(t.trigger, out var tp) || !tp.B)) return false;
        if (t.boolParam.Length > 0 && (_params.TryGetValue(t.boolParam, out var bp) && bp.B) != t.boolValue) return false;
        if (t.WaitsForEnd && !ignoreEnd && !ExitReady(current)) return false;
        return true;
    }

    private bool TryTransition()
    {
        var ctrl = _ctrl!;
        // Nothing a transition reads has changed since none held: none holds now.
        if (_checkedStamp == _paramStamp && _checkedVersion == _version && !ctrl.EndWaiters[_state]) return false;
        var s = State!;
        var t = FirstHolding(ctrl.AnyTransitions, s, false) ?? FirstHolding(ctrl.TransitionsFrom[_state], s, false);
        if (t is null)
        {
            _checkedStamp = _paramStamp;
            _checkedVersion = _version;
            return false;
        }
        if (t.trigger.Length > 0 && _params.TryGetValue(t.trigger, out var tp)) SetFlag(tp, false);
        EnterState(t.ToIndex, 0f);
        return true;
    }

    private AnimTransition? FirstHolding(AnimTransition[] list, AnimState s, bool ignoreEnd)
    {
        foreach (var t in list)
            if (ConditionsHold(t, ignoreEnd, s)) return t;
        return null;
    }

    /// <summary>Whether a transition that waits for the clip's end would be taken once the end is reached.</summary>
    private bool HasArmedEndTransition()
    {
        var ctrl = _ctrl!;
        if (!ctrl.EndWaiters[_state]) return false;
        var s = State!;
        foreach (var t in ctrl.AnyTransitions)
            if (t.WaitsForEnd && ConditionsHold(t, true, s)) return true;
        foreach (var t in ctrl.TransitionsFrom[_state])
            if (t.WaitsForEnd && ConditionsHold(t, true, s)) return true;
        return false;
    }

    /// <summary>Moves clip time on and fires the events passed; false when an event changed the state or stopped the animator.</summary>
    private bool Advance(double adv)
    {
        var s = State!;
        double from = _eventFrom;
        _elapsed += adv;
        double to = _elapsed;
        _eventFrom = to;
        var events = s.SortedEvents;
        if (events.Length == 0) return true;
        // Between two events only the clip time moves: the window is looked through only once it comes near the next
        // one (a margin far above rounding, so that an event fires on exactly the frame it did when every frame looked).
        if (to + Eps < _quietUntil) return true;
        double len = s.ClipLength;
        _due.Clear();
        double next = double.PositiveInfinity;
        for (int i = 0; i < events.Length; i++)
        {
            double t = Math.Clamp(events[i].time, 0.0, Math.Max(len, 0.0));
            double at;
            if (s.loop && len > 0)
            {
                double m = Math.Floor((from - t) / len) + 1;
                at = m * len + t;
                if (at <= from) at += len;
            }
            else at = t;
            if (at > from && at <= to + Eps) _due.Add((at, i));
            else if (at > to && at < next) next = at;
        }
        // The earliest event still ahead (a looping clip's events fired now come round again a length later).
        if (s.loop && len > 0)
            foreach (var (at, _) in _due) next = Math.Min(next, at + len);
        _quietUntil = next - QuietMargin;
        if (_due.Count == 0) return true;
        if (_due.Count > 1) _due.Sort(s_dueOrder);
        int version = _version;
        // A copy of the due list (an event may advance this animator again), in a pooled array: events fire by the
        // thousand a minute in a crowd's fight.
        int count = _due.Count;
        var due = global::System.Buffers.ArrayPool<(double At, int Index)>.Shared.Rent(count);
        _due.CopyTo(due);
        try
        {
            for (int i = 0; i < count; i++)
            {
                Dispatch(events[due[i].Index]);
                if (version != _version || IsDestroyed || gameObject.IsDestroyed || !IsEnabledLive) return false;
            }
        }
        finally { global::System.Buffers.ArrayPool<(double At, int Index)>.Shared.Return(due); }
        return true;
    }

    /// <summary>Due events by time, then by their place in the clip.</summary>
    private static readonly Comparison<(double At, int Index)> s_dueOrder =
        static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Index.CompareTo(b.Index);

    /// <summary>
    /// Sorts and pools a list of due events once, on nothing: the framework's generic code for them (the sort, the
    /// pool of their arrays) is compiled by the start-up's background warm-up rather than by the first animation
    /// event of a game. Safe on any thread.
    /// </summary>
    internal static void WarmEvents()
    {
        var due = new List<(double At, int Index)> { (1, 1), (0, 0) };
        due.Sort(s_dueOrder);
        var pooled = global::System.Buffers.ArrayPool<(double At, int Index)>.Shared.Rent(due.Count);
        due.CopyTo(pooled);
        global::System.Buffers.ArrayPool<(double At, int Index)>.Shared.Return(pooled);
    }

    // ---- events ----

    private static readonly ConcurrentDictionary<string, byte> s_warned = new(StringComparer.Ordinal);

    /// <summary>Called by <see cref="World.Reset"/>: a fresh world warns again about a missing parameter or event method.</summary>
    internal static void ForgetWarnings() => s_warned.Clear();
    private readonly List<Behaviour> _receivers = new(4);

    private void Dispatch(AnimEvent e)
    {
        if (string.IsNullOrEmpty(e.function)) return;
        _receivers.Clear();
        foreach (var c in gameObject.Components)
            if (c is Behaviour b && b.enabled && !b.IsDestroyed) _receivers.Add(b);
        bool received = false;
        int count = _receivers.Count;
        // A copy in a pooled array: a nested event refills the list.
        var receivers = global::System.Buffers.ArrayPool<Behaviour>.Shared.Rent(count);
        _receivers.CopyTo(receivers);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var b = receivers[i];
                if (b.IsDestroyed) continue;
                var call = MethodCache.BindAny(b.GetType(), e.function);
                if (call is null) continue;
                received = true;
                try
                {
                    // A method that returns a routine is started as one, like a routine started by name.
                    if (call.Call(b, call.ArgumentType is { } t ? EventArgument(e, t) : null) is System.Collections.IEnumerator routine && !b.IsDestroyed)
                        b.StartCoroutine(routine);
                }
                catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.{e.function} (animation event)"); }
            }
        }
        finally { global::System.Buffers.ArrayPool<Behaviour>.Shared.Return(receivers, clearArray: true); }
        if (!received && s_warned.TryAdd((_ctrl?.name ?? "") + "\u0002" + e.function, 0))
            Log.Warning($"animation event '{e.function}' of '{_ctrl?.name}' on '{gameObject.name}' has no receiver");
    }

    /// <summary>The behaviours of <paramref name="go"/> that would receive the animation event <paramref name="function"/> (enabled or not).</summary>
    public static IEnumerable<Behaviour> EventReceivers(GameObject go, string function)
    {
        foreach (var c in go.Components)
            if (c is Behaviour b && !b.IsDestroyed && MethodCache.FindAny(b.GetType(), function) is not null) yield return b;
    }

    private static object? EventArgument(AnimEvent e, Type t)
    {
        if (t == typeof(int)) return e.intParameter;
        if (t == typeof(float)) return e.floatParameter;
        if (t == typeof(string)) return e.stringParameter;
        if (t == typeof(bool)) return e.intParameter != 0;
        if (t == typeof(double)) return (double)e.floatParameter;
        if (t == typeof(long)) return (long)e.intParameter;
        if (t.IsEnum) return Enum.ToObject(t, e.intParameter);
        if (t.IsInstanceOfType(e)) return e;
        return t.IsValueType ? Activator.CreateInstance(t) : null;
    }

    // ---- state behaviours ----

    private enum BehaviourCall { Enter, Update, Exit }

    private StateMachineBehaviour[] BehavioursOf(int state)
    {
        var types = _ctrl!.BehaviourTypes[state];
        if (types.Length == 0) return Array.Empty<StateMachineBehaviour>();
        _stateBehaviours ??= new StateMachineBehaviour[_ctrl.states.Count][];
        return _stateBehaviours[state] ??= types.Select(t => (StateMachineBehaviour)Activator.CreateInstance(t)!).ToArray();
    }

    private void CallBehaviours(int state, BehaviourCall call)
    {
        if (_ctrl is null || _ctrl.BehaviourTypes.Length <= state || _ctrl.BehaviourTypes[state].Length == 0) return;
        var info = GetCurrentAnimatorStateInfo(0);
        foreach (var b in BehavioursOf(state))
        {
            try
            {
                switch (call)
                {
                    case BehaviourCall.Enter: b.OnStateEnter(this, info, 0); break;
                    case BehaviourCall.Update: b.OnStateUpdate(this, info, 0); break;
                    default: b.OnStateExit(this, info, 0); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnState{call}"); }
        }
    }

    // ---- visuals ----

    private static readonly ConcurrentDictionary<Type, Action<Component, Sprite>?> s_spriteSetters = new();

    private void ApplyVisuals()
    {
        var s = State;
        if (s is null || gameObject.IsAsset) return;
        var sprites = s.FrameSprites;
        bool drawn = drawnPose && DrawnPoseTarget();
        if (sprites.Length == 0 && drawn) return; // nothing to show now: the pose is worked out as it is drawn
        double local = LocalTime(s);

        if (sprites.Length > 0)
        {
            int f = s.fps > 0 ? (int)Math.Floor(local * s.fps + 1e-6) : 0;
            f = s.loop ? f % sprites.Length : Math.Min(f, sprites.Length - 1);
            if (f != _frame)
            {
                _frame = f;
                SetSprite(sprites[f]);
            }
        }
        if (drawn) return;
        PoseAt(s, local, out var off, out float rot, out float scale);
        ApplyPose(off, rot, scale);
    }

    /// <summary>Time into the current loop of the clip (a clip played once stays at its end).</summary>
    private double LocalTime(AnimState s)
    {
        double len = s.ClipLength;
        double local = len > 0 ? (s.loop ? _elapsed % len : Math.Min(_elapsed, len)) : 0;
        return local < 0 ? 0 : local;
    }

    /// <summary>The state's procedural motion at <paramref name="local"/> seconds into its clip.</summary>
    private static void PoseAt(AnimState s, double local, out Vector3 off, out float rot, out float scale)
    {
        double len = s.ClipLength;
        double p = len > 0 ? local / len : 0;
        double c = s.poseCycles;
        float a = s.amplitude;
        off = Vector3.Zero;
        rot = 0f; scale = 1f;
        switch (s.Pose)
        {
            case PoseKind.Bob: off.Y = a * (float)Math.Abs(Math.Sin(Math.PI * c * p)); break;
            case PoseKind.Swing: rot = a * (float)Math.Sin(2 * Math.PI * c * p); break;
            case PoseKind.Pulse: { double w = Math.Sin(Math.PI * c * p); scale = 1f + a * (float)(w * w); break; }
            case PoseKind.Shake: off.X = a * (float)(Math.Sin(2 * Math.PI * 6 * c * p) * (s.loop ? 1 : 1 - p)); break;
        }
    }

    /// <summary>
    /// For <see cref="drawnPose"/>: ties the animator to the sprite renderer that draws its pose (the visual's, else the
    /// object's own); false when there is none, and the transform is posed instead. A pose left on the transform before
    /// is taken off; the previous renderer of a changed visual is let go.
    /// </summary>
    private bool DrawnPoseTarget()
    {
        // Looked up once (again only when the visual changes), so a frame does not touch the renderer.
        if (_drawnOn is not null && ReferenceEquals(_drawnFor, visual)) return true;
        var owner = visual is not null && !visual.IsDestroyed ? visual : transform;
        var sr = owner.GetComponent<SpriteRenderer>();
        if (_drawnOn is not null && ReferenceEquals(_drawnOn.PoseFrom, this)) _drawnOn.PoseFrom = null;
        _drawnOn = sr;
        _drawnFor = visual;
        if (sr is null) return false;
        sr.PoseFrom = this;
        if (_poseOn is not null)
        {
            if (!_poseOn.IsDestroyed) ShiftPose(_poseOn, -_poseOffset, -_poseRotation, 1f / _poseScale);
            _poseOn = null;
            _poseOffset = Vector3.Zero; _poseRotation = 0f; _poseScale = 1f;
        }
        return true;
    }

    /// <summary>
    /// The pose a <see cref="drawnPose"/> animator gives its renderer now (what it would have put on the transform at
    /// the end of the last animation pass); false when it has none to give.
    /// </summary>
    internal bool DrawnPose(out Vector3 off, out float rot, out float scale)
    {
        off = Vector3.Zero; rot = 0f; scale = 1f;
        if (IsDestroyed || !drawnPose || !_initialised) return false;
        if (Asleep) Settle();
        var s = State;
        if (s is null || s.Pose == PoseKind.None) return false;
        PoseAt(s, LocalTime(s), out off, out rot, out scale);
        return true;
    }

    /// <summary>Moves the pose target by the change of the pose offset only, so game code may move it freely meanwhile.</summary>
    private void ApplyPose(Vector3 off, float rot, float scale)
    {
        var target = visual is not null && !visual.IsDestroyed ? visual : transform;
        if (_poseOn is not null && !ReferenceEquals(_poseOn, target))
        {
            if (!_poseOn.IsDestroyed) ShiftPose(_poseOn, -_poseOffset, -_poseRotation, 1f / _poseScale);
            _poseOffset = Vector3.Zero; _poseRotation = 0f; _poseScale = 1f;
        }
        _poseOn = target;
        if (off == _poseOffset && rot == _poseRotation && scale == _poseScale) return;
        ShiftPose(target, off - _poseOffset, rot - _poseRotation, scale / _poseScale);
        _poseOffset = off; _poseRotation = rot; _poseScale = scale;
    }

    private static void ShiftPose(Transform t, Vector3 dPos, float dRot, float scaleFactor)
    {
        if (dPos != Vector3.Zero) t.localPosition += dPos;
        if (dRot != 0f) t.localEulerZ += dRot;
        if (scaleFactor != 1f)
        {
            var ls = t.localScale;
            t.localScale = new Vector3(ls.X * scaleFactor, ls.Y * scaleFactor, ls.Z);
        }
    }

    private void SetSprite(Sprite sprite)
    {
        if (!_spriteSearched || (_spriteTarget is not null && _spriteTarget.IsDestroyed))
        {
            FindSpriteTarget();
            _spriteSearched = _spriteTarget is not null; // look again on the next frame change until one is added
        }
        if (_spriteTarget is not null && _spriteSetter is not null) _spriteSetter(_spriteTarget, sprite);
    }

    /// <summary>
    /// The sprite renderer of <see cref="visual"/> (a visual child) when set, else the object's own sprite
    /// renderer, else another of its components with a writable sprite (an image).
    /// </summary>
    private void FindSpriteTarget()
    {
        _spriteTarget = null; _spriteSetter = null;
        var sr = visual is not null && !visual.IsDestroyed ? visual.GetComponent<SpriteRenderer>() : null;
        sr ??= GetComponent<SpriteRenderer>();
        if (sr is not null) { _spriteTarget = sr; _spriteSetter = static (c, s) => ((SpriteRenderer)c).sprite = s; return; }
        foreach (var c in gameObject.Components)
        {
            if (c.IsDestroyed || c is Transform) continue;
            var setter = SpriteSetterOf(c.GetType());
            if (setter is not null) { _spriteTarget = c; _spriteSetter = setter; return; }
        }
    }

    private static Action<Component, Sprite>? SpriteSetterOf(Type t) => s_spriteSetters.GetOrAdd(t, static type =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var f = type.GetField("sprite", flags);
        if (f is not null && f.FieldType == typeof(Sprite) && !f.IsInitOnly) return (c, s) => f.SetValue(c, s);
        var p = type.GetProperty("sprite", flags);
        if (p is not null && p.PropertyType == typeof(Sprite) && p.CanWrite) return (c, s) => p.SetValue(c, s);
        return null;
    });
}
