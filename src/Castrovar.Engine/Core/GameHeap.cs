using System.Runtime;

namespace Castrovar.Engine;

/// <summary>
/// How the game treats the garbage collector. A young collection costs what it copies: the objects made since the
/// last one that are still alive. Right after a screen is built that is the whole screen, so a collection then
/// (<see cref="Settle"/>) moves it out of the young generation while nothing moves on the screen yet, and the young
/// collections during play copy only what play has made since (a wave's enemies, not the castle they walk into).
/// </summary>
public static class GameHeap
{
    /// <summary>
    /// For the whole run (the desktop and the benchmarks set it at start): full collections go in the background while
    /// the game runs instead of stopping it (without the background collector that changes nothing), and the heap goes
    /// on large memory pages where the system offers them (<see cref="HeapPages"/>).
    /// </summary>
    public static void ConfigureForPlay()
    {
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        HeapPages.Start();
    }

    /// <summary>Collects the young generations now, once a screen has been built and before it is played.</summary>
    public static void Settle()
    {
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
        Settled?.Invoke();
    }

    /// <summary>
    /// As <see cref="Settle"/>, but the whole heap, blocking and sweeping in place: for the first screen after the
    /// start-up, whose young collection would move the start-up's data into the oldest generation and so spend that
    /// generation's allowance. The collector then owes a whole collection, and the next one asked for, blocking or in
    /// the background, is done whole and blocking (24 MB kept, 28-54 ms, in the city map's second frame).
    /// </summary>
    public static void SettleWhole()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
        Settled?.Invoke();
    }

    /// <summary>
    /// Starts a collection of the whole heap in the background, for a screen that has just replaced a large one: it
    /// frees the old objects the screen before left, which a young collection would take as roots, keeping the young
    /// objects they still point at (the castle's dead rows built ahead, about 4 of the 10 MB the city map's settle
    /// kept). It pauses the game only for moments; the collector may still do it blocking (see <see cref="SettleWhole"/>).
    /// </summary>
    public static void CollectOldInBackground()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Default, blocking: false, compacting: false);
        CollectingOld?.Invoke();
    }

    /// <summary>After each <see cref="CollectOldInBackground"/> request, on its thread (for the tests).</summary>
    public static event Action? CollectingOld;

    /// <summary>
    /// Collects the young generations now, blocking, once the start-up has read what it keeps: as <see cref="Settle"/>
    /// for the start-up's data, which the first screen's settle (<see cref="SettleWhole"/>) then moves on into the
    /// oldest generation, where no young collection copies it again. A blocking young collection promotes also while
    /// a collection in the background is under way; the whole heap is not collected here (marking the large objects the
    /// start-up let go, the atlas's file parts among them, added half again to the pause). When the collector finds a
    /// whole collection due by then (the start-up's large objects, with room enough for them that none started one),
    /// it makes this one whole, and it must not make it in the background: one there promotes nothing, and the
    /// start-up's data would stay young, to be copied again at the first young collection of play. So the game's
    /// latency mode, which sends whole collections to the background, is set aside for this one.
    /// </summary>
    public static void SettleStartUp()
    {
        var mode = GCSettings.LatencyMode;
        GCSettings.LatencyMode = GCLatencyMode.Batch;
        try { GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false); }
        finally { GCSettings.LatencyMode = mode; }
        Settled?.Invoke();
    }

    /// <summary>After each <see cref="Settle"/>, <see cref="SettleWhole"/> and <see cref="SettleStartUp"/>, on its thread (the benchmarks and tests see when the game settles).</summary>
    public static event Action? Settled;
}
