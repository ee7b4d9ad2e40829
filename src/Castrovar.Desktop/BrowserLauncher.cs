using System.Diagnostics;

namespace Castrovar.Desktop;

/// <summary>
/// Opens a web address in the system's default browser through the platform's opener program, the address passed as
/// its one argument (no shell reads it). The game hands over only http and https addresses (<c>WebLink</c>).
/// </summary>
public static class BrowserLauncher
{
    /// <summary>The opener program of this platform.</summary>
    public static string Opener =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public static void Open(string url)
    {
        var start = new ProcessStartInfo(Opener) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(url);
        using var process = Process.Start(start);
    }
}
