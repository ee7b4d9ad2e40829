using System.Runtime.InteropServices;

namespace Castrovar.Engine.Tests.Core;

public class HeapPagesTests
{
    // Anonymous runs split by a file's code, a named mapping, a shared file and a gap.
    private static readonly string[] Maps =
    {
        "7effff000000-7f0000000000 r-xp 00000000 fe:00 5343977                    /opt/game/Castrovar.Engine.dll",
        "7f0000000000-7f0000400000 rw-p 00000000 00:00 0 ",                // a region wholly committed: 4 MB
        "7f0000400000-7f0000800000 ---p 00000000 00:00 0 ",
        "7f0000800000-7f0000c51000 rw-p 00000000 00:00 0 ",                // 4.3 MB: its first 4 MB
        "7f0000c51000-7f0001000000 ---p 00000000 00:00 0 ",
        "7f0001000000-7f0001171000 rw-p 00000000 00:00 0 ",                // 1.4 MB from an aligned start: none
        "7f0001171000-7f0001256000 ---p 00000000 00:00 0 ",
        "7f0001256000-7f0001500000 rw-p 00000000 00:00 0 ",                // 2.7 MB, no aligned 2 MB inside: none
        "7f0001500000-7f0001800000 ---p 00000000 00:00 0 ",
        "7f0001800000-7f0001a00000 rw-p 00000000 00:00 0                   [anon:named]", // named: not the heap's
        "7f0001a00000-7f0002000000 ---p 00000000 00:00 0 ",
        "7f0002000000-7f0002400000 rw-s 00000000 00:01 1234               /dev/shm/shared (deleted)",
        "7f0002400000-7f0002700000 rw-s 00000000 00:00 0 ",                // shared: not the heap's
        "7f0002700000-7f0040000000 ---p 00000000 00:00 0 ",
        "7f0040200000-7f0040800000 rw-p 00000000 00:00 0 ",                // past the gap: another mapping
        "not a mapping",
        "",
    };

    [Theory]
    [InlineData(0x7f0000000010UL, 0x7f0000000000UL, 0x7f0001800000UL)] // in a committed region, up to the named mapping
    [InlineData(0x7f0030000000UL, 0x7f0002400000UL, 0x7f0040000000UL)] // from the shared file's end
    [InlineData(0x7f0040300000UL, 0x7f0040200000UL, 0x7f0040800000UL)] // beyond the gap: a run of its own
    public void TheReservationIsTheRunOfAnonymousMappingsAroundTheAddress(ulong at, ulong from, ulong to) =>
        Assert.Equal((from, to), HeapPages.ReservationAround(Maps, at));

    [Theory]
    [InlineData(0x7effff000100UL)] // a file's code
    [InlineData(0x7f0040100000UL)] // in the gap
    [InlineData(0x7f0001900000UL)] // a named mapping
    public void NoReservationOutsideAnonymousMemory(ulong at) => Assert.Null(HeapPages.ReservationAround(Maps, at));

    [Fact]
    public void OnlyAligned2MbWhollyInsideOneWritableHeapMappingAreGathered()
    {
        var extents = HeapPages.Extents(Maps, (0x7f0000000000UL, 0x7f0040000000UL)).ToList();
        Assert.Equal(new[]
        {
            (0x7f0000000000UL, 0x7f0000400000UL),
            (0x7f0000800000UL, 0x7f0000c00000UL),
        }, extents);
        Assert.All(extents, e => Assert.Equal(0UL, (e.From | e.To) % HeapPages.Large));
    }

    [Fact]
    public void ThisProcessesHeapIsFoundInItsOwnMemoryMap()
    {
        if (!OperatingSystem.IsLinux()) return;
        var held = new byte[64];
        var h = GCHandle.Alloc(held, GCHandleType.Pinned);
        try
        {
            ulong at = (ulong)h.AddrOfPinnedObject();
            var maps = File.ReadAllLines("/proc/self/maps");
            var heap = HeapPages.ReservationAround(maps, at);
            Assert.NotNull(heap);
            Assert.InRange(at, heap.Value.From, heap.Value.To - 1);
            Assert.All(HeapPages.Extents(maps, heap.Value), e => Assert.True(heap.Value.From <= e.From && e.To <= heap.Value.To));
        }
        finally { h.Free(); }
    }
}
