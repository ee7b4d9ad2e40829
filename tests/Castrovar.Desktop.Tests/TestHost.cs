namespace Castrovar.Desktop.Tests;

/// <summary>Where the tests find the programs they run: executables on PATH and the dotnet host.</summary>
internal static class TestHost
{
    public static string? FindOnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    /// <summary>
    /// The arguments of xvfb-run before the program: a free display of the given size, its authority file in the
    /// test's own folder. xvfb-run then makes no temporary folder of its own; removing one can fail, and xvfb-run
    /// then exits before stopping its display server, which lives on with every file its caller held open.
    /// </summary>
    public static string[] Xvfb(string folder, string screen = "1280x720x24") =>
        new[] { "-a", "-f", Path.Combine(folder, "Xauthority"), "-s", "-screen 0 " + screen };

    public static string Dotnet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
