using System.Reflection;
using System.Runtime.CompilerServices;

namespace Castrovar.Engine;

/// <summary>
/// Compiles the game's methods ahead of their first call, on a low-priority background thread, so the first frame
/// that meets a new piece of code (the first enemy of a wave, the first arrow) does not stall on the compiler.
/// Only non-generic methods with a body are prepared; a method the runtime refuses is skipped. Nothing is called
/// and no static constructor runs, so the game's state is untouched.
/// </summary>
public static class CodeWarmup
{
    /// <summary>Starts preparing the methods of the given assemblies; the task ends when all are compiled.</summary>
    public static Task<int> Start(params Assembly[] assemblies)
    {
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { done.SetResult(Prepare(assemblies)); }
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

    private static int s_culturesStarted;

    /// <summary>
    /// Loads the text-culture tables (text comparison, reading dates and numbers) and the store's hashing and cipher on
    /// a background thread, once per process: their first use costs tens of milliseconds, which would otherwise fall
    /// on the start-up's first write or the first frame that reads a stored date.
    /// </summary>
    public static void StartCultureTables()
    {
        if (Interlocked.Exchange(ref s_culturesStarted, 1) != 0) return;
        _ = Task.Run(() =>
        {
            foreach (var culture in new[] { System.Globalization.CultureInfo.InvariantCulture, System.Globalization.CultureInfo.CurrentCulture })
            {
                culture.CompareInfo.Compare("a", "B", System.Globalization.CompareOptions.IgnoreCase);
                DateTime.TryParseExact("2000-01-02 03:04:05", "yyyy-MM-dd HH:mm:ss", culture, System.Globalization.DateTimeStyles.AllowWhiteSpaces, out _);
                DateTime.TryParse("2000-01-02 03:04:05", culture, System.Globalization.DateTimeStyles.AllowWhiteSpaces, out _);
                float.TryParse("1.5", System.Globalization.NumberStyles.Float, culture, out _);
                "Abc".ToUpper(culture);
            }
            // the hashing and the cipher the store's first write uses
            System.Security.Cryptography.MD5.HashData("warm-up"u8);
            using var des = System.Security.Cryptography.DES.Create();
            des.Key = new byte[8] { 1, 35, 69, 103, 137, 171, 205, 239 };
            des.EncryptCbc(new byte[8], new byte[8]);
        });
    }

    /// <summary>Prepares every method of the assemblies on the calling thread; answers how many were compiled.</summary>
    public static int Prepare(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                 BindingFlags.Static | BindingFlags.DeclaredOnly;
        int prepared = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        prepared++;
                    }
                    catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException
                                                   or MissingMethodException or NotSupportedException or InvalidOperationException)
                    {
                        // Some methods cannot be compiled on their own (e.g. ones bound to a runtime helper): their first call compiles them.
                    }
                }
            }
        }
        return prepared;
    }
}
