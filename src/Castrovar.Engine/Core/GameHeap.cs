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
    public static void Settle() => GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);

    /// <summary>
    /// Starts a full collection in the background, once a screen with nothing to play on it (a map) has been built:
    /// it finds the last screen's objects dead while the game runs, so that no later young collection copies them.
    /// A young collection right after a switch could not tell them dead when older objects of the same screen still
    /// pointed at them, and copied all the last screen had made in its final seconds (panels built ahead of need, a
    /// wave's leftovers), for as long a pause as the next screen's whole creation. Without the background collector
    /// the collection blocks.
    /// </summary>
    public static void Release() => GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
}
