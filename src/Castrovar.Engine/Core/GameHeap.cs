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
    /// For the whole run: full collections go in the background while the game runs instead of stopping it
    /// (the desktop and the benchmarks set it at start). Without the background collector it changes nothing.
    /// </summary>
    public static void ConfigureForPlay() => GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;

    /// <summary>Collects the young generations now, once a screen has been built and before it is played.</summary>
    public static void Settle()
    {
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
        Settled?.Invoke();
    }

    /// <summary>
    /// Collects the young generations now, blocking, once the start-up has read what it keeps: as <see cref="Settle"/>
    /// for the start-up's data, which the next settle (the first screen's, <see cref="Settle"/>) then moves on into the
    /// oldest generation, where no young collection copies it again. A blocking young collection promotes also while
    /// a collection in the background is under way; the whole heap is not collected here (marking the large objects the
    /// start-up let go, the atlas's file parts among them, added half again to the pause).
    /// </summary>
    public static void SettleStartUp()
    {
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
        Settled?.Invoke();
    }

    /// <summary>After each <see cref="Settle"/>, on its thread (the benchmarks and tests see when the game settles).</summary>
    public static event Action? Settled;
}
