namespace Castrovar.Game;

/// <summary>
/// What the player must be told about the save (a wrong password, a file that cannot be written, ...): each
/// kind of problem is said once, as an error line, and stays listed until it is over.
/// </summary>
public static class SaveNotices
{
    private static readonly Dictionary<string, (string Message, DateTime Said)> s_current = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    /// <summary>The problems that hold now, each in words for the player.</summary>
    public static IReadOnlyList<string> Current { get { lock (s_lock) return s_current.Values.Select(v => v.Message).ToList(); } }

    /// <summary>The problems that hold now and were said less than <paramref name="age"/> ago.</summary>
    public static IReadOnlyList<string> SaidWithin(TimeSpan age)
    {
        var since = DateTime.UtcNow - age;
        lock (s_lock) return s_current.Values.Where(v => v.Said >= since).Select(v => v.Message).ToList();
    }

    /// <summary>Says <paramref name="message"/> unless the same kind of problem has been said and is not over.</summary>
    public static void Report(string kind, string message)
    {
        lock (s_lock)
        {
            if (s_current.ContainsKey(kind)) return;
            s_current[kind] = (message, DateTime.UtcNow);
        }
        Log.Error(message);
    }

    /// <summary>The problem of this kind is over.</summary>
    public static void Clear(string kind) { lock (s_lock) s_current.Remove(kind); }

    /// <summary>Forgets every problem (a new start).</summary>
    public static void Reset() { lock (s_lock) s_current.Clear(); }
}
