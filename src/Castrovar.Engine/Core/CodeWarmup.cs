using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Castrovar.Engine;

/// <summary>
/// Compiles the game's methods ahead of their first call, on a low-priority background thread, so the first frame
/// that meets a new piece of code (the first enemy of a wave, the first arrow) does not stall on the compiler.
/// First every non-generic method with a body; then the generic instantiations those methods call (a path search
/// over the game's node type, a sort of the engine's pair tuples, ...), found by reading their code, and what those
/// call in turn, a few calls deep. A method the runtime refuses is skipped. The runtime does not prepare methods that
/// implement an interface privately, which every routine's step is (the compiler's iterator classes): those are
/// compiled by stepping a copy that is already finished (state -1, as after its last step), which returns false at once.
/// Beside each behaviour type it looks up which per-frame methods the type has, the reflection that the wake of the
/// type's first object would otherwise do in its frame (a screen's dozens of types).
/// No game code runs and no static constructor of the game's, so the game's state is untouched.
/// </summary>
public static class CodeWarmup
{
    /// <summary>How many calls deep the generic instantiations are followed from the assemblies' own code.</summary>
    private const int GenericDepth = 6;

    /// <summary>Starts preparing the methods of the given assemblies; the task ends when all are compiled.</summary>
    public static Task<int> Start(params Assembly[] assemblies) => Start(Type.EmptyTypes, assemblies);

    /// <summary>
    /// As <see cref="Start(Assembly[])"/>, the methods of <paramref name="first"/> and the generic instantiations
    /// they call before all others: code a screen runs in its first second, whose generic calls would otherwise wait
    /// for the rest of the pass (about half a second of compiling).
    /// </summary>
    public static Task<int> Start(IReadOnlyList<Type> first, params Assembly[] assemblies)
    {
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { done.SetResult(Prepare(assemblies, first)); }
            catch (Exception ex) { done.SetException(ex); }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "code warm-up",
        };
        thread.Start();
        return done.Task;
    }

    internal const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                     BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Loads the text-culture tables (text comparison, reading dates and numbers), the local time zone, the store's hashing and cipher (both
    /// ways, with its key derivation) and the binding of named calls (<see cref="MethodCache.Bind"/>, which timers use) on
    /// a background thread, once per process, with the binding of template calls of each argument kind
    /// (<see cref="PersistentCall"/>) and the animators' sort and pool of due events: their first use costs milliseconds to tens of milliseconds, which would otherwise
    /// fall on the start-up's first write, the first frame that reads a stored date or a stored number, the first
    /// screen whose objects start timers, the game's first click, or its first animation event. Answers the warm-up's task (the first call's, to every call).
    /// </summary>
    public static Task StartCultureTables() => s_cultureTables.Value;

    private static readonly Lazy<Task> s_cultureTables = new(() => Task.Run(WarmCultureTables));

    private static void WarmCultureTables()
    {
        foreach (var culture in new[] { System.Globalization.CultureInfo.InvariantCulture, System.Globalization.CultureInfo.CurrentCulture })
        {
            culture.CompareInfo.Compare("a", "B", System.Globalization.CompareOptions.IgnoreCase);
            DateTime.TryParseExact("2000-01-02 03:04:05", "yyyy-MM-dd HH:mm:ss", culture, System.Globalization.DateTimeStyles.AllowWhiteSpaces, out _);
            DateTime.TryParse("2000-01-02 03:04:05", culture, System.Globalization.DateTimeStyles.AllowWhiteSpaces, out _);
            float.TryParse("1.5", System.Globalization.NumberStyles.Float, culture, out _);
            "Abc".ToUpper(culture);
        }
        // the local time zone, which the first reading of the local clock loads (a card's timer check, a daily reward's)
        _ = DateTime.Now;
        // the hashing and the cipher the store's first write uses
        System.Security.Cryptography.MD5.HashData("warm-up"u8);
        using var des = System.Security.Cryptography.DES.Create();
        des.Key = new byte[8] { 1, 35, 69, 103, 137, 171, 205, 239 };
        var sealedText = des.EncryptCbc(new byte[8], new byte[8]);
        // what a read of a stored number uses: the key derived from its salt, then the decryption
        System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2("warm-up"u8, new byte[8], 2, System.Security.Cryptography.HashAlgorithmName.SHA1, 8);
        des.DecryptCbc(sealedText, new byte[8]);
        // a named call bound and made into its delegate, as a timer's first run does, then found again as the next
        // timer of the same type and name finds it: the first comparison of two names' keys makes the runtime's key
        // comparer, whose code the ahead-of-time image does not hold (a screen whose cards each set a timer met it)
        MethodCache.Bind(typeof(BindProbe), nameof(BindProbe.Nothing))!.Call(new BindProbe());
        MethodCache.Bind(typeof(BindProbe), nameof(BindProbe.Nothing));
        PersistentCall.WarmBinding();
        Animator.WarmEvents();
    }

    /// <summary>A method to bind and call once, for <see cref="StartCultureTables"/>: it does nothing.</summary>
    private sealed class BindProbe
    {
        public void Nothing() { }
    }

    /// <summary>
    /// Prepares every method of the assemblies on the calling thread, those of <paramref name="first"/> (and what they
    /// call) before the others; answers how many were compiled.
    /// </summary>
    public static int Prepare(IEnumerable<Assembly> assemblies, IReadOnlyList<Type>? first = null)
    {
        var seen = new HashSet<MethodBase>();
        var done = new HashSet<Type>();
        int prepared = PrepareTypes((first ?? Type.EmptyTypes).SelectMany(WithNested).ToList(), done, seen);
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            prepared += PrepareTypes(types, done, seen);
        }
        return prepared;
    }

    /// <summary>The type and the types declared in it (its queries' lambdas, its routines), and theirs.</summary>
    private static IEnumerable<Type> WithNested(Type type) =>
        new[] { type }.Concat(type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(WithNested));

    /// <summary>The methods of the types not <paramref name="done"/> yet, then the generic instantiations they call.</summary>
    private static int PrepareTypes(IReadOnlyList<Type?> types, HashSet<Type> done, HashSet<MethodBase> seen)
    {
        int prepared = 0;
        var roots = new List<MethodBase>();
        foreach (var type in types)
        {
            if (type is null || type.ContainsGenericParameters || !done.Add(type)) continue;
            if (StepFinishedIterator(type)) prepared++;
            // which per-frame methods a behaviour type has: looked up by reflection when its first object wakes
            if (!type.IsAbstract && typeof(Behaviour).IsAssignableFrom(type)) LifecycleHooks.Of(type);
            foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (method.ContainsGenericParameters || !HasBody(method)) continue;
                roots.Add(method);
                if (TryPrepare(method, null)) prepared++;
            }
        }
        foreach (var root in roots) prepared += PrepareGenericCallees(root, GenericDepth, seen);
        return prepared;
    }

    internal static bool TryPrepare(MethodBase method, RuntimeTypeHandle[]? instantiation)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException
                                       or MissingMethodException or NotSupportedException or InvalidOperationException)
        {
            // Some methods cannot be compiled on their own (e.g. ones bound to a runtime helper): their first call compiles them.
            return false;
        }
    }

    /// <summary>
    /// Compiles a compiler-made iterator class's step, current value and disposal by calling them on a copy in the
    /// finished state: its step then only answers false. Other classes are left alone.
    /// </summary>
    private static bool StepFinishedIterator(Type type)
    {
        if (!type.IsClass || !type.IsSealed || type.GetCustomAttribute<CompilerGeneratedAttribute>() is null) return false;
        if (!typeof(System.Collections.IEnumerator).IsAssignableFrom(type) || typeof(IAsyncStateMachine).IsAssignableFrom(type)) return false;
        var state = type.GetField("<>1__state", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        if (state is null || state.FieldType != typeof(int)) return false;
        try
        {
            var finished = (System.Collections.IEnumerator)RuntimeHelpers.GetUninitializedObject(type);
            state.SetValue(finished, -1);
            if (finished.MoveNext()) return false;
            _ = finished.Current;
            (finished as IDisposable)?.Dispose();
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException
                                       or MemberAccessException or InvalidCastException or NullReferenceException)
        {
            return false;
        }
    }

    /// <summary>Prepares the closed generic methods that <paramref name="method"/> calls, and theirs, to <paramref name="depth"/> calls.</summary>
    private static int PrepareGenericCallees(MethodBase method, int depth, HashSet<MethodBase> seen)
    {
        if (depth == 0) return 0;
        int prepared = 0;
        foreach (var callee in Callees(method))
        {
            if (!NeedsInstantiation(callee) || !seen.Add(callee)) continue;
            if (!HasBody(callee)) continue;
            if (TryPrepare(callee, InstantiationOf(callee))) prepared++;
            prepared += PrepareGenericCallees(callee, depth - 1, seen);
        }
        return prepared;
    }

    /// <summary>
    /// Whether the method has code of its own (not abstract, not a platform call, not made by the runtime), told from
    /// its flags: reading its body to find out makes a copy of it, and the pass looks at thousands of methods while the
    /// game's first frames run.
    /// </summary>
    internal static bool HasBody(MethodBase m) =>
        !m.IsAbstract && (m.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;

    /// <summary>The type arguments a closed generic method is compiled for (its type's, then its own), or null for none.</summary>
    internal static RuntimeTypeHandle[]? InstantiationOf(MethodBase m) =>
        NeedsInstantiation(m)
            ? (m.DeclaringType!.IsGenericType ? m.DeclaringType.GetGenericArguments() : Type.EmptyTypes)
              .Concat(m.IsGenericMethod ? m.GetGenericArguments() : Type.EmptyTypes).Select(t => t.TypeHandle).ToArray()
            : null;

    internal static bool NeedsInstantiation(MethodBase m) =>
        (m.IsGenericMethod || m.DeclaringType is { IsGenericType: true }) && !m.ContainsGenericParameters
        && m.DeclaringType is { ContainsGenericParameters: false };

    /// <summary>The methods a method's code calls, creates objects with or takes the address of.</summary>
    internal static List<MethodBase> Callees(MethodBase method)
    {
        var found = new List<MethodBase>();
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException) { return found; }
        if (il is null) return found;
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xFE && i + 1 < il.Length) { op = OpCodeTable.TwoByte[il[i + 1]]; i += 2; }
            else { op = OpCodeTable.OneByte[il[i]]; i += 1; }
            if (op.OperandType == OperandType.InlineMethod && i + 4 <= il.Length)
            {
                int token = BitConverter.ToInt32(il, i);
                try
                {
                    if (method.Module.ResolveMethod(token, typeArgs, methodArgs) is { } callee) found.Add(callee);
                }
                catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException
                                               or MissingMethodException or FileNotFoundException or NotSupportedException)
                {
                    // A call the reflection cannot resolve here is compiled at its first call.
                }
            }
            i += OperandSize(op, il, i);
        }
        return found;
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };

    /// <summary>
    /// The instruction set by code, read from <see cref="OpCodes"/> by reflection (several milliseconds) the first time
    /// a method's code is walked, not when the culture tables' warm-up is started on the program's first line.
    /// </summary>
    private static class OpCodeTable
    {
        public static readonly OpCode[] OneByte = new OpCode[256];
        public static readonly OpCode[] TwoByte = new OpCode[256];

        static OpCodeTable()
        {
            foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (f.GetValue(null) is not OpCode op) continue;
                ushort v = (ushort)op.Value;
                if (op.Size == 1) OneByte[v] = op;
                else TwoByte[v & 0xFF] = op;
            }
        }
    }
}
