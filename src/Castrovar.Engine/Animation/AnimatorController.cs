#pragma warning disable SYSLIB0050 // [Serializable] marks template data here, not formatter use
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Castrovar.Engine;

public enum AnimParameterType { Int, Float, Bool, Trigger }

/// <summary>A parameter of a state machine with its starting value (bools and triggers: non-zero is set).</summary>
[Serializable]
public class AnimParameter
{
    public string name = "";
    public AnimParameterType type = AnimParameterType.Int;
    public float defaultValue;
}

/// <summary>A call by method name at <see cref="time"/> seconds into a state's clip.</summary>
[Serializable]
public class AnimEvent
{
    public float time;
    public string function = "";
    public int intParameter;
    public float floatParameter;
    public string stringParameter = "";
}

/// <summary>
/// One state: a clip of <see cref="length"/> seconds, optionally a flipbook of sprite names played at
/// <see cref="fps"/>, and a simple procedural motion (<see cref="pose"/>: "none", "bob", "swing", "pulse", "shake")
/// of <see cref="amplitude"/> (world units, degrees for "swing", scale fraction for "pulse") repeated
/// <see cref="poseCycles"/> times per clip. A clip without a length but with frames lasts frames / fps.
/// </summary>
[Serializable]
public class AnimState
{
    public string name = "";
    public float length = 1f;
    public bool loop = true;
    public float speed = 1f;
    public List<AnimEvent> events = new();
    public List<string> frames = new();
    public float fps = 12f;
    public string pose = "none";
    public float amplitude = 0.1f;
    public float poseCycles = 1f;
    /// <summary>Type names of <see cref="StateMachineBehaviour"/> classes told when this state is entered, updated and left.</summary>
    public List<string> behaviours = new();

    [NonSerialized] internal AnimEvent[] SortedEvents = Array.Empty<AnimEvent>();
    [NonSerialized] internal Sprite[] FrameSprites = Array.Empty<Sprite>();
    [NonSerialized] internal PoseKind Pose;

    /// <summary>The clip length used for timing: <see cref="length"/>, or the flipbook's duration when no length is set.</summary>
    public float ClipLength => length > 0f ? length : (frames.Count > 0 && fps > 0f ? frames.Count / fps : 0f);
}

internal enum PoseKind { None, Bob, Swing, Pulse, Shake }

/// <summary>
/// A transition to <see cref="to"/> from the state <see cref="from"/> ("Any": from every state, but not into
/// itself unless <see cref="canTransitionToSelf"/>). Every condition that is set must hold: the integer
/// <see cref="parameter"/> equals <see cref="changeEquals"/> (unset: <see cref="NoValue"/>), the trigger is set
/// (it is consumed when the transition is taken), the bool parameter has <see cref="boolValue"/>, and with
/// <see cref="exitTime"/> the clip has reached its end (a looping clip: the end of the current loop).
/// A transition with no condition at all waits for the end of the clip.
/// </summary>
[Serializable]
public class AnimTransition
{
    public const int NoValue = int.MinValue;

    public string from = "Any";
    public string to = "";
    public string parameter = "Change";
    public int changeEquals = NoValue;
    public string trigger = "";
    public bool exitTime;
    public string boolParam = "";
    public bool boolValue = true;
    public bool canTransitionToSelf;

    [NonSerialized] internal int FromIndex = -1; // -1: any state
    [NonSerialized] internal int ToIndex = -1;
    [NonSerialized] internal bool WaitsForEnd;

    internal bool IsAny => FromIndex < 0;
}

/// <summary>
/// A state machine: states, transitions between them, parameters and the state to start in
/// (<see cref="defaultState"/>, else the first). The integer parameter "Change" always exists (0 unless declared).
/// Controllers are written inline in a template's <see cref="Animator"/> or shared as
/// "animators/&lt;name&gt;.json" under the data folder and loaded once by <see cref="Load"/>.
/// </summary>
[Serializable]
public class AnimatorController
{
    public const string ChangeParameter = "Change";

    public string name = "";
    public string defaultState = "";
    public List<AnimParameter> parameters = new();
    public List<AnimState> states = new();
    public List<AnimTransition> transitions = new();

    [NonSerialized] private Dictionary<string, int>? _stateIndex;
    [NonSerialized] internal AnimParameter[] AllParameters = Array.Empty<AnimParameter>();
    [NonSerialized] internal AnimTransition[][] TransitionsFrom = Array.Empty<AnimTransition[]>();
    [NonSerialized] internal AnimTransition[] AnyTransitions = Array.Empty<AnimTransition>();
    /// <summary>Per state: whether a transition out of it (its own or from any state) waits for the clip's end.</summary>
    [NonSerialized] internal bool[] EndWaiters = Array.Empty<bool>();
    [NonSerialized] internal int DefaultIndex;
    [NonSerialized] internal Type[][] BehaviourTypes = Array.Empty<Type[]>();

    public int StateIndex(string stateName)
    {
        Compile();
        return _stateIndex!.TryGetValue(stateName, out int i) ? i : -1;
    }

    public AnimState? FindState(string stateName)
    {
        int i = StateIndex(stateName);
        return i < 0 ? null : states[i];
    }

    /// <summary>Builds the lookup tables once; a state or transition naming an unknown state is logged and ignored.</summary>
    internal void Compile()
    {
        if (_stateIndex is not null) return;
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!index.TryAdd(s.name, i)) Log.Warning($"animator '{name}': state '{s.name}' is defined twice; the first one is used");
            s.SortedEvents = s.events.OrderBy(e => e.time).ToArray();
            s.FrameSprites = s.frames.Select(Sprite.Get).ToArray();
            s.Pose = ParsePose(s.pose, name, s.name);
        }

        var pars = new List<AnimParameter>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void AddParam(string pname, AnimParameterType type)
        {
            if (pname.Length > 0 && seen.Add(pname)) pars.Add(new AnimParameter { name = pname, type = type });
        }
        foreach (var p in parameters)
            if (seen.Add(p.name)) pars.Add(p);
        AddParam(ChangeParameter, AnimParameterType.Int);

        var from = new List<AnimTransition>[states.Count];
        for (int i = 0; i < from.Length; i++) from[i] = new List<AnimTransition>();
        var any = new List<AnimTransition>();
        foreach (var t in transitions)
        {
            t.ToIndex = index.TryGetValue(t.to, out int ti) ? ti : -1;
            if (t.ToIndex < 0) { Log.Warning($"animator '{name}': transition to unknown state '{t.to}' ignored"); continue; }
            bool isAny = string.IsNullOrEmpty(t.from) || t.from == "Any";
            t.FromIndex = isAny ? -1 : index.TryGetValue(t.from, out int fi) ? fi : -2;
            if (t.FromIndex == -2) { Log.Warning($"animator '{name}': transition from unknown state '{t.from}' ignored"); continue; }
            bool hasCondition = t.changeEquals != AnimTransition.NoValue || t.trigger.Length > 0 || t.boolParam.Length > 0;
            t.WaitsForEnd = t.exitTime || !hasCondition;
            if (t.changeEquals != AnimTransition.NoValue) AddParam(t.parameter, AnimParameterType.Int);
            AddParam(t.trigger, AnimParameterType.Trigger);
            AddParam(t.boolParam, AnimParameterType.Bool);
            if (isAny) any.Add(t); else from[t.FromIndex].Add(t);
        }

        BehaviourTypes = states.Select(s => s.behaviours.Select(n => StateMachineBehaviour.FindType(n, name)).OfType<Type>().ToArray()).ToArray();
        AllParameters = pars.ToArray();
        TransitionsFrom = from.Select(l => l.ToArray()).ToArray();
        AnyTransitions = any.ToArray();
        bool anyWaits = any.Exists(t => t.WaitsForEnd);
        EndWaiters = from.Select(l => anyWaits || l.Exists(t => t.WaitsForEnd)).ToArray();
        DefaultIndex = states.Count == 0 ? -1 : defaultState.Length > 0 && index.TryGetValue(defaultState, out int d) ? d : 0;
        if (defaultState.Length > 0 && DefaultIndex >= 0 && states[DefaultIndex].name != defaultState)
            Log.Warning($"animator '{name}': default state '{defaultState}' not found; starting in '{states[0].name}'");
        _stateIndex = index;
    }

    private static PoseKind ParsePose(string pose, string controller, string state)
    {
        switch ((pose ?? "").ToLowerInvariant())
        {
            case "" or "none": return PoseKind.None;
            case "bob": return PoseKind.Bob;
            case "swing": return PoseKind.Swing;
            case "pulse": return PoseKind.Pulse;
            case "shake": return PoseKind.Shake;
            default:
                Log.Warning($"animator '{controller}': state '{state}' has unknown pose '{pose}'");
                return PoseKind.None;
        }
    }

    // ---- shared controllers by name ----

    private static readonly Dictionary<string, AnimatorController> s_cache = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_missing = new(StringComparer.Ordinal);
    private static bool s_holdsAdded;

    public static string ControllerDir => Path.Combine(Resources.DataRoot, "animators");

    /// <summary>
    /// The shared controller "animators/&lt;name&gt;.json" (name may hold folders: "WallGate/archerWallFinal"),
    /// loaded once and cached; null (logged once) when there is none or it cannot be read.
    /// </summary>
    public static AnimatorController? Load(string controllerName)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(controllerName, out var c)) return c;
            if (s_missing.Contains(controllerName)) return null;
        }
        AnimatorController? loaded = null;
        var file = FileOf(controllerName);
        if (file is null) Log.Error($"animator controller '{controllerName}' not found");
        else
        {
            try { loaded = Parse(File.ReadAllText(file), controllerName); }
            catch (Exception ex) when (ex is JsonException or IOException or TemplateException)
            {
                Log.Error($"animator controller '{controllerName}' cannot be read: {ex.Message}");
            }
        }
        lock (s_cache)
        {
            if (loaded is null) { s_missing.Add(controllerName); return null; }
            return s_cache.TryAdd(controllerName, loaded) ? loaded : s_cache[controllerName];
        }
    }

    /// <summary>Reads a controller from JSON text; unknown fields are an error.</summary>
    public static AnimatorController Parse(string json, string controllerName = "")
    {
        var c = JsonSerializer.Deserialize(json, AnimatorControllerJson.Default.AnimatorController)
            ?? throw new TemplateException($"animator controller '{controllerName}' is empty");
        if (c.name.Length == 0) c.name = controllerName;
        foreach (var s in c.states)
        {
            if (s.name is null) throw new TemplateException($"animator controller '{controllerName}': a state has no name");
            s.events ??= new(); s.frames ??= new(); s.behaviours ??= new(); s.pose ??= "none";
            foreach (var e in s.events) { e.function ??= ""; e.stringParameter ??= ""; }
        }
        c.parameters ??= new(); c.transitions ??= new(); c.states ??= new(); c.defaultState ??= "";
        foreach (var t in c.transitions) { t.from ??= "Any"; t.to ??= ""; t.parameter ??= ChangeParameter; t.trigger ??= ""; t.boolParam ??= ""; }
        c.Compile();
        return c;
    }

    /// <summary>Adds a controller made in code under a name, as if it were a shared file.</summary>
    public static void Register(string controllerName, AnimatorController controller)
    {
        if (controller.name.Length == 0) controller.name = controllerName;
        lock (s_cache) { s_cache[controllerName] = controller; s_missing.Remove(controllerName); s_holdsAdded = true; }
    }

    /// <summary>Called by <see cref="World.Reset"/>: drops the cache once a controller was added in code, so the shipped file is read again.</summary>
    internal static void ForgetAdded()
    {
        lock (s_cache)
        {
            if (s_holdsAdded) { s_cache.Clear(); s_missing.Clear(); }
            s_holdsAdded = false;
        }
    }

    /// <summary>Forgets loaded controllers (tests that change the data folder).</summary>
    public static void ClearCache()
    {
        lock (s_cache) { s_cache.Clear(); s_missing.Clear(); s_holdsAdded = false; }
    }

    /// <summary>Every shared controller name found in the data folder.</summary>
    public static IEnumerable<string> AllNames()
    {
        if (!Directory.Exists(ControllerDir)) yield break;
        foreach (var f in Directory.EnumerateFiles(ControllerDir, "*.json", SearchOption.AllDirectories).OrderBy(x => x, StringComparer.Ordinal))
            yield return Path.GetRelativePath(ControllerDir, f)[..^5].Replace(Path.DirectorySeparatorChar, '/');
    }

    private static string? FileOf(string controllerName)
    {
        if (controllerName.Length == 0 || controllerName.Contains("..") || Path.IsPathRooted(controllerName)) return null;
        var file = Path.Combine(ControllerDir, controllerName.Replace('/', Path.DirectorySeparatorChar) + ".json");
        return File.Exists(file) ? file : null;
    }
}

/// <summary>
/// How a controller file is read: public fields, comments and trailing commas allowed, an unknown field refused, enums
/// by name or number. Its readers are written when the engine is compiled, so the first file read at start-up does
/// not build them by reflection (a tenth of a second, more with several threads reading at once).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, UseStringEnumConverter = true)]
[JsonSerializable(typeof(AnimatorController))]
internal sealed partial class AnimatorControllerJson : JsonSerializerContext { }
