namespace Castrovar.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log: info for traces, warnings, errors. Sinks receive every line; the console shows warnings and errors
/// (<see cref="ConsoleLevel"/>; a front end lowers it to info on request).
/// </summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> s_sinks = new();
    private static readonly object s_lock = new();

    public static bool ConsoleEnabled { get; set; } = true;
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    public static void AddSink(Action<LogLevel, string> sink) { lock (s_lock) s_sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (s_lock) s_sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string where) => Write(LogLevel.Error, $"{ex.GetType().Name} in {where}: {ex.Message}\n{ex.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] sinks;
        lock (s_lock) sinks = s_sinks.ToArray();
        foreach (var s in sinks) s(level, message);
        if (ConsoleEnabled && level >= ConsoleLevel)
            Console.Error.WriteLine(level switch { LogLevel.Info => "[info] ", LogLevel.Warning => "[warn] ", _ => "[error] " } + message);
    }

    /// <summary>Collects log lines while disposed-of scope is open (for tests).</summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Message)> Lines = new();
    private readonly Action<LogLevel, string> _sink;

    internal LogCapture()
    {
        _sink = (l, m) => { lock (Lines) Lines.Add((l, m)); };
        Log.AddSink(_sink);
    }

    public bool Contains(string text) { lock (Lines) return Lines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal)); }

    public void Dispose() => Log.RemoveSink(_sink);
}
