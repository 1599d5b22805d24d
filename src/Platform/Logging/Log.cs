using System.Text;
using Platform.Scenes;

namespace Platform.Logging;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string line);

    /// <summary>
    /// A line made of a prefix and UTF-8 text, for texts of many megabytes: a sink that can writes
    /// the text as it stands instead of building the line.
    /// </summary>
    void Write(LogLevel level, string prefix, ReadOnlyMemory<byte> utf8) => Write(level, prefix + Encoding.UTF8.GetString(utf8.Span));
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

    /// <summary>Writes the line prefix + utf8 without building it as one text.</summary>
    public static void Info(string prefix, ReadOnlyMemory<byte> utf8)
    {
        if (Runtime.CurrentOrNull is not { } runtime)
        {
            ((ILogSink)console).Write(LogLevel.Info, prefix, utf8);
            return;
        }
        var sinks = local.For(runtime);
        ILogSink[] targets;
        lock (sinks) targets = sinks.ToArray();
        foreach (var sink in targets) sink.Write(LogLevel.Info, prefix, utf8);
    }

    /// <summary>Writes prefix and utf8 as one line to a writer, decoding a piece at a time.</summary>
    internal static void WriteLine(TextWriter writer, string prefix, ReadOnlySpan<byte> utf8)
    {
        const int Piece = 1 << 20;
        var decoder = Encoding.UTF8.GetDecoder();
        var chars = System.Buffers.ArrayPool<char>.Shared.Rent(Encoding.UTF8.GetMaxCharCount(Piece));
        try
        {
            writer.Write(prefix);
            for (int at = 0; at < utf8.Length; at += Piece)
            {
                var piece = utf8.Slice(at, Math.Min(Piece, utf8.Length - at));
                int n = decoder.GetChars(piece, chars, flush: at + piece.Length == utf8.Length);
                writer.Write(chars, 0, n);
            }
            writer.WriteLine();
        }
        finally
        {
            System.Buffers.ArrayPool<char>.Shared.Return(chars);
        }
    }

    /// <summary>
    /// Writes prefix and utf8 as one line to a UTF-8 writer: valid UTF-8 goes to the writer's stream as
    /// it stands, after the prefix; other text is decoded as <see cref="WriteLine(TextWriter, string, ReadOnlySpan{byte})"/> does.
    /// </summary>
    internal static void WriteLine(TextWriter writer, Stream stream, string prefix, ReadOnlyMemory<byte> utf8)
    {
        if (!Platform.Text.Utf8Validity.IsValid(utf8))
        {
            WriteLine(writer, prefix, utf8.Span);
            return;
        }
        writer.Write(prefix);
        writer.Flush();
        stream.Write(utf8.Span);
        stream.Flush();
        writer.WriteLine();
        writer.Flush();
    }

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

public sealed class ConsoleLogSink : ILogSink, IDisposable
{
    /// <summary>Lines of at least this many bytes of text are written by a thread of their own.</summary>
    public const int BackgroundLineBytes = 1 << 20;

    private readonly TextWriter? pairedOut, pairedError;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "The console's streams outlive the sink.")]
    private readonly Stream? standardOutput, standardError;
    private readonly object order = new();
    private Task pending = Task.CompletedTask;

    public ConsoleLogSink() { }

    /// <summary>
    /// A sink that writes long UTF-8 lines to the streams under the console's writers as they stand,
    /// without decoding and encoding them again, as long as the console's writers are the ones of now
    /// and write UTF-8. Such a line of <see cref="BackgroundLineBytes"/> or more is written by a thread
    /// of its own, so a console that reads slowly (a pipe, a terminal) does not hold up the caller;
    /// the lines after it wait for it, so the order stays.
    /// </summary>
    public ConsoleLogSink(Stream standardOutput, Stream standardError)
    {
        pairedOut = Console.Out;
        pairedError = Console.Error;
        this.standardOutput = standardOutput;
        this.standardError = standardError;
    }

    public void Write(LogLevel level, string line) => InOrder(() => WriteNow(level, line), inBackground: false);

    public void Write(LogLevel level, string prefix, ReadOnlyMemory<byte> utf8)
        => InOrder(() => WriteNow(level, prefix, utf8), inBackground: standardOutput != null && utf8.Length >= BackgroundLineBytes);

    /// <summary>Waits until every line handed to the sink is on the console.</summary>
    public void Flush()
    {
        Task last;
        lock (order) last = pending;
        last.Wait();
    }

    public void Dispose() => Flush();

    /// <summary>Writes at once while nothing waits to be written, else after what waits.</summary>
    private void InOrder(Action write, bool inBackground)
    {
        lock (order)
        {
            if (!inBackground && pending.IsCompleted)
            {
                write();
                return;
            }
            pending = pending.ContinueWith(_ =>
            {
                // A console closed under the guide takes no more lines; the run goes on.
                try { write(); }
                catch (IOException) { }
            }, CancellationToken.None, inBackground ? TaskContinuationOptions.LongRunning : TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }

    private static void WriteNow(LogLevel level, string line)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(level == LogLevel.Warning ? "Warning: " + line : line);
    }

    private void WriteNow(LogLevel level, string prefix, ReadOnlyMemory<byte> utf8)
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        var stream = ReferenceEquals(writer, pairedOut) ? standardOutput : ReferenceEquals(writer, pairedError) ? standardError : null;
        if (level == LogLevel.Warning) prefix = "Warning: " + prefix;
        // The console's writer locks itself for each call; holding it keeps the pieces together.
        lock (writer)
        {
            if (stream != null && Console.OutputEncoding.CodePage == Encoding.UTF8.CodePage) Log.WriteLine(writer, stream, prefix, utf8);
            else Log.WriteLine(writer, prefix, utf8.Span);
        }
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

    public void Write(LogLevel level, string prefix, ReadOnlyMemory<byte> utf8)
    {
        lock (gate) Log.WriteLine(writer, writer.BaseStream, prefix, utf8);
    }

    public void Dispose() { lock (gate) writer.Dispose(); }
}

/// <summary>
/// Keeps lines in memory; tests and the automation's wait-log read it. A line written as a prefix and
/// UTF-8 text keeps that text as given (the writer does not change it) and is searched in place.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<Entry> lines = new();
    private readonly object gate = new();

    private readonly record struct Entry(string Prefix, ReadOnlyMemory<byte> Utf8)
    {
        public override string ToString() => Utf8.IsEmpty ? Prefix : Prefix + Encoding.UTF8.GetString(Utf8.Span);

        public bool Contains(string fragment)
        {
            if (Prefix.Contains(fragment, StringComparison.Ordinal)) return true;
            if (Utf8.IsEmpty) return false;
            // A fragment that begins in the prefix and ends in the text.
            if (fragment.Length > 1 && ToStringAround(fragment.Length).Contains(fragment, StringComparison.Ordinal)) return true;
            return Utf8.Span.IndexOf(Encoding.UTF8.GetBytes(fragment)) >= 0;
        }

        private string ToStringAround(int length)
        {
            var head = Utf8.Span[..Math.Min(Utf8.Length, length * 4)];
            return Prefix[Math.Max(0, Prefix.Length - length)..] + Encoding.UTF8.GetString(head);
        }
    }

    public IReadOnlyList<string> Lines { get { lock (gate) return lines.ConvertAll(l => l.ToString()).ToArray(); } }

    public int LineCount { get { lock (gate) return lines.Count; } }

    public void Write(LogLevel level, string line) { lock (gate) lines.Add(new Entry(line, default)); }

    public void Write(LogLevel level, string prefix, ReadOnlyMemory<byte> utf8) { lock (gate) lines.Add(new Entry(prefix, utf8)); }

    public bool Contains(string fragment) => IndexOf(fragment, 0) >= 0;

    /// <summary>The number of the first line from <paramref name="from"/> on that contains fragment; -1 if none.</summary>
    public int IndexOf(string fragment, int from)
    {
        lock (gate)
        {
            for (int i = Math.Max(0, from); i < lines.Count; i++)
                if (lines[i].Contains(fragment)) return i;
            return -1;
        }
    }

    public int Count(string fragment)
    {
        lock (gate) return lines.FindAll(l => l.Contains(fragment)).Count;
    }

    public void Clear() { lock (gate) lines.Clear(); }
}
