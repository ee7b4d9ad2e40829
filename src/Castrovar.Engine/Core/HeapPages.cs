using System.Globalization;
using System.Runtime.InteropServices;

namespace Castrovar.Engine;

/// <summary>
/// Puts the collector's heap on the processor's 2 MB memory pages where the system offers them (Linux with
/// transparent large pages). A crowd of thousands of enemies spreads its objects over tens of megabytes; on 4 KB pages
/// that is more pages than the processor keeps translations for, and every pass over the crowd then waits on page-table
/// walks as well as on memory. The collector commits its regions a piece at a time, so their pages come 4 KB each; a
/// pass on a background thread asks the system, after each collection, to gather each wholly committed, aligned 2 MB of
/// the heap into one page (the content stays as it is; only how it is mapped changes). Elsewhere, or where the system
/// cannot, nothing happens.
/// </summary>
public static class HeapPages
{
    /// <summary>The large page's size.</summary>
    internal const ulong Large = 2UL << 20;

    /// <summary>
    /// When the pass first looks at the heap (after the start-up, which it would otherwise slow), and how often it
    /// then checks for a collection since its last look: a collection moves what lives on into regions committed
    /// anew, and between collections little that lives on is made.
    /// </summary>
    private static readonly TimeSpan FirstLook = TimeSpan.FromSeconds(2), Every = TimeSpan.FromMilliseconds(250);

    private const int MadvCollapse = 25; // gather a range into large pages now (Linux 6.1 and later)

    /// <summary>
    /// Looks in a row in which the system gathered nothing (not even a range it had gathered before) after which the
    /// pass stops: a system without the request refuses every range. A range is also refused for what it holds (none
    /// of its pages touched yet, say), and is tried again at the next look.
    /// </summary>
    private const int GivesUpAfter = 20;

    private static Thread? s_pass;

    [DllImport("libc", SetLastError = true)]
    private static extern int madvise(nint addr, nuint length, int advice);

    /// <summary>Starts the pass, once, where the system offers large pages; false where it does not.</summary>
    public static bool Start()
    {
        if (s_pass is not null) return true;
        if (!OperatingSystem.IsLinux() || !Offered()) return false;
        (ulong From, ulong To)? heap;
        try { heap = ReservationAround(File.ReadLines("/proc/self/maps"), AddressOfAnObject()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
        if (heap is not { } range) return false;
        s_pass = new Thread(() => Run(range)) { IsBackground = true, Name = "heap pages", Priority = ThreadPriority.BelowNormal };
        s_pass.Start();
        return true;
    }

    /// <summary>Whether the system's large pages are on (for all memory or for memory asked for), from its setting.</summary>
    private static bool Offered()
    {
        try { return !File.ReadAllText("/sys/kernel/mm/transparent_hugepage/enabled").Contains("[never]", StringComparison.Ordinal); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    private static ulong AddressOfAnObject()
    {
        var h = GCHandle.Alloc(new byte[16], GCHandleType.Pinned);
        try { return (ulong)h.AddrOfPinnedObject(); }
        finally { h.Free(); }
    }

    private static void Run((ulong From, ulong To) heap)
    {
        try
        {
            Thread.Sleep(FirstLook);
            for (int seen = -1, fruitless = 0; fruitless < GivesUpAfter; Thread.Sleep(Every))
            {
                int collections = GC.CollectionCount(0);
                if (collections == seen) continue;
                seen = collections;
                bool refused = false, gathered = false;
                foreach (var (from, to) in Extents(File.ReadLines("/proc/self/maps"), heap))
                {
                    if (madvise((nint)from, (nuint)(to - from), MadvCollapse) == 0) gathered = true;
                    else refused = true;
                }
                fruitless = gathered ? 0 : refused ? fruitless + 1 : fruitless;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Heap pages: stopped ({ex.Message})"); // the game goes on, on small pages
        }
    }

    /// <summary>
    /// A line of <c>/proc/self/maps</c>: its range, whether it is private memory that may be read and written, and
    /// whether it maps no file and has no name.
    /// </summary>
    private static (ulong From, ulong To, bool Writable, bool Anonymous) Parse(string line)
    {
        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        int dash = parts.Length >= 5 ? parts[0].IndexOf('-') : -1;
        if (dash < 0
            || !ulong.TryParse(parts[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var from)
            || !ulong.TryParse(parts[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var to))
            return default; // a line of another form: no memory of ours
        bool anonymous = parts.Length < 6 && parts[4] == "0";
        var perms = parts[1];
        return (from, to, perms.Length == 4 && perms[0] == 'r' && perms[1] == 'w' && perms[3] == 'p', anonymous);
    }

    /// <summary>
    /// The run of adjacent mappings of no file around <paramref name="at"/>: the collector's reserved range, committed
    /// and not, for an address in its heap. Null when no such mapping holds the address.
    /// </summary>
    internal static (ulong From, ulong To)? ReservationAround(IEnumerable<string> maps, ulong at)
    {
        var all = maps.Select(Parse).ToList();
        int k = all.FindIndex(m => m.From <= at && at < m.To);
        if (k < 0 || !all[k].Anonymous) return null;
        int a = k, b = k;
        while (a > 0 && all[a - 1].Anonymous && all[a - 1].To == all[a].From) a--;
        while (b + 1 < all.Count && all[b + 1].Anonymous && all[b + 1].From == all[b].To) b++;
        return (all[a].From, all[b].To);
    }

    /// <summary>
    /// The aligned 2 MB extents that lie wholly inside one private writable mapping of no file within <paramref name="heap"/>:
    /// those the system can gather into a large page (one that reaches past a mapping's end cannot be).
    /// </summary>
    internal static IEnumerable<(ulong From, ulong To)> Extents(IEnumerable<string> maps, (ulong From, ulong To) heap)
    {
        foreach (var line in maps)
        {
            var m = Parse(line);
            if (!m.Writable || !m.Anonymous || m.From < heap.From || m.To > heap.To) continue;
            ulong from = (m.From + Large - 1) & ~(Large - 1), to = m.To & ~(Large - 1);
            if (from < to) yield return (from, to);
        }
    }
}
