using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Castrovar.Desktop.Audio;

/// <summary>
/// The Linux sound library prints its own error lines (dozens of them on a machine without a sound card) while the
/// sound device is looked for. The game says in one warning when it runs silent, so those lines are dropped unless
/// the player asked for the full trace (--verbose).
/// </summary>
public static unsafe class AlsaMessages
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // The library's handler takes a format and its arguments; they are not read, so the fixed part is enough.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Drop(nint file, int line, nint function, int err, nint fmt) { }

    /// <summary>Drops the library's error lines; false when the library is not there (nothing to drop then).</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return SetHandler(&Drop) == 0; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
