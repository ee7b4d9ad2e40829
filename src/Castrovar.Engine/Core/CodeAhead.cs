using System.Diagnostics;
using System.Reflection;

namespace Castrovar.Engine;

/// <summary>
/// The code that the first wake of a copy will run, compiled a slice at a time while the copy is built for an opening
/// (see <see cref="Cloner.SlicedFill.CompileWakeCode"/>): the methods of each component type met, and the methods of the game's and the
/// engine's own that those call, to <see cref="Depth"/> calls. In a process that has not compiled them yet (the
/// background warm-up of <see cref="CodeWarmup"/> still under way, or never run), their first calls would otherwise
/// all fall in the frame that wakes the copy. A method is taken once per process; what the runtime refuses is skipped.
/// </summary>
internal sealed class CodeAhead
{
    /// <summary>How many calls deep the callees of a component type's methods are followed.</summary>
    public const int Depth = 2;

    private static readonly HashSet<Type> s_types = new();
    private static readonly HashSet<MethodBase> s_methods = new();
    private static readonly Assembly s_engine = typeof(CodeAhead).Assembly;

    private readonly Queue<Type> _types = new();
    private readonly Queue<(MethodBase Method, int Depth)> _todo = new();

    /// <summary>Whether nothing is left to look up or compile.</summary>
    public bool Done => _types.Count == 0 && _todo.Count == 0;

    /// <summary>The pieces left: types to look up and methods to compile (a look-up adds its type's methods).</summary>
    public int Left => _types.Count + _todo.Count;

    /// <summary>
    /// Takes the methods of <paramref name="type"/> (a component's) when no copy has taken them before. Their look-up
    /// (a type with many methods takes a millisecond or two) is left to <see cref="Step"/>, a type a piece.
    /// </summary>
    public void Add(Type type)
    {
        if (type.ContainsGenericParameters) return;
        lock (s_types)
            if (!s_types.Add(type)) return;
        _types.Enqueue(type);
    }

    /// <summary>
    /// Looks up and compiles until <paramref name="deadline"/> (a <see cref="Stopwatch"/> timestamp), a type's methods
    /// or one method a piece; whether all is done. The deadline is checked before each piece: the first is taken even
    /// past it unless <paramref name="advanced"/> (the caller's slice has made something already), so the work ends.
    /// </summary>
    public bool Step(long deadline, bool advanced = false)
    {
        while (!Done)
        {
            if (advanced && Stopwatch.GetTimestamp() >= deadline) break;
            advanced = true;
            if (_types.Count > 0)
            {
                LookUp(_types.Dequeue());
                continue;
            }
            var (m, depth) = _todo.Dequeue();
            CodeWarmup.TryPrepare(m, CodeWarmup.InstantiationOf(m));
            if (depth < Depth)
                foreach (var callee in CodeWarmup.Callees(m))
                    if (Ours(callee)) Enqueue(callee, depth + 1);
        }
        return Done;
    }

    private void LookUp(Type type)
    {
        // which per-frame methods a behaviour type has: looked up by reflection when its first object wakes
        if (!type.IsAbstract && typeof(Behaviour).IsAssignableFrom(type)) LifecycleHooks.Of(type);
        foreach (var m in type.GetMethods(CodeWarmup.All).Cast<MethodBase>().Concat(type.GetConstructors(CodeWarmup.All)))
            Enqueue(m, 0);
    }

    private void Enqueue(MethodBase m, int depth)
    {
        if (m.ContainsGenericParameters || !CodeWarmup.HasBody(m)) return;
        lock (s_methods)
            if (!s_methods.Add(m)) return;
        _todo.Enqueue((m, depth));
    }

    private static readonly Dictionary<Assembly, bool> s_ours = new();

    /// <summary>Code of the engine or of an assembly built on it (the game's); the runtime's own libraries are left alone.</summary>
    private static bool Ours(MethodBase m)
    {
        var a = m.Module.Assembly;
        lock (s_ours)
        {
            if (!s_ours.TryGetValue(a, out bool ours))
                s_ours[a] = ours = a == s_engine || a.GetReferencedAssemblies().Any(r => r.Name == s_engine.GetName().Name);
            return ours;
        }
    }
}
