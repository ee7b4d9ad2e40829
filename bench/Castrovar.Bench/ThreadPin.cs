using System.Runtime.InteropServices;

namespace Castrovar.Bench;

/// <summary>
/// Keeps the calling thread on the processor it is running on until disposed, so that a window and the machine probes
/// timed beside it run on one processor. On this shared machine each processor has its own slow stretches (the probe
/// reads 265-290 µs on a quiet one and up to 600 on a busy one, processor by processor), and a thread the system
/// moves between them mid-window had its probes read one processor's speed and its window another's. Linux only;
/// elsewhere, or when the system refuses, it does nothing.
/// </summary>
internal sealed class ThreadPin : IDisposable
{
    private const int MaskBytes = 128; // 1,024 processors
    private readonly byte[]? _before;

    /// <summary>The processor the thread was kept on, or -1 when it was not kept.</summary>
    public int Cpu { get; } = -1;

    public ThreadPin()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int cpu = sched_getcpu();
            if (cpu < 0 || cpu >= MaskBytes * 8) return;
            var before = new byte[MaskBytes];
            if (sched_getaffinity(0, MaskBytes, before) != 0) return;
            var one = new byte[MaskBytes];
            one[cpu / 8] = (byte)(1 << (cpu % 8));
            if (sched_setaffinity(0, MaskBytes, one) != 0) return;
            _before = before;
            Cpu = cpu;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    public void Dispose()
    {
        if (_before != null) sched_setaffinity(0, MaskBytes, _before);
    }

    [DllImport("libc", SetLastError = true)] private static extern int sched_getcpu();
    [DllImport("libc", SetLastError = true)] private static extern int sched_getaffinity(int pid, nint size, byte[] mask);
    [DllImport("libc", SetLastError = true)] private static extern int sched_setaffinity(int pid, nint size, byte[] mask);
}
