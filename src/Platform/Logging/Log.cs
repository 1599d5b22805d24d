using Platform.Scenes;

namespace Platform.Logging;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// The debug log. English lines go to every sink registered with the current runtime; callers are
/// responsible for never passing secrets (passwords, typed text of password fields). A line
/// written where no runtime is current goes to the console, so none is lost.
/// </summary>
public static class Log
{
    private static readonly RuntimeLocal<List<ILogSink>> local = new(_ => new List<ILogSink>());
    private static readonly ConsoleLogSink console = new();

    public static void AddSink(ILogSink sink)
    {
        var sinks = local.Value;
        lock (sinks) sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        var sinks = local.Value;
        lock (sinks) sinks.Remove(sink);
    }

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        if (Runtime.CurrentOrNull is not { } runtime)
        {
            console.Write(level, line);
            return;
        }
        var sinks = local.For(runtime);
        ILogSink[] targets;
        lock (sinks) targets = sinks.ToArray();
        foreach (var sink in targets) sink.Write(level, line);
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(level == LogLevel.Warning ? "Warning: " + line : line);
    }
}

/// <summary>Appends every line to a file, flushed per line so a crash loses nothing.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly object gate = new();

    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string line)
    {
        lock (gate) writer.WriteLine(line);
    }

    public void Dispose() { lock (gate) writer.Dispose(); }
}

/// <summary>Keeps lines in memory; tests and the automation's wait-log read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<string> lines = new();
    private readonly object gate = new();

    public IReadOnlyList<string> Lines { get { lock (gate) return lines.ToArray(); } }

    public void Write(LogLevel level, string line) { lock (gate) lines.Add(line); }

    public bool Contains(string fragment)
    {
        lock (gate) return lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public int Count(string fragment)
    {
        lock (gate) return lines.FindAll(l => l.Contains(fragment, StringComparison.Ordinal)).Count;
    }

    public void Clear() { lock (gate) lines.Clear(); }
}
