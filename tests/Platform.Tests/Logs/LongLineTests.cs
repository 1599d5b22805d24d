/*
 * Checks that a log line of several hundred thousand characters comes through the file, console
 * and memory sinks uncut and in order. The console tests swap Console.Out, and two of them
 * Console.Error, for a writer of their own and put the old ones back in a finally, which is why
 * the class belongs to the non-parallel "Console" collection. Texts go in as a prefix plus UTF-8
 * bytes, and the result is compared with the line built from the same text as a string. One test
 * blocks the console stream to show that a long line is written away from the thread that logs it.
 */
using System.Text;
using Platform.Logging;

namespace Platform.Tests.Logs;

/// <summary>Tests that take the process's console for a while, so no other test writes to it meanwhile.</summary>
[CollectionDefinition("Console", DisableParallelization = true)]
public sealed class ConsoleCollection;

[Collection("Console")]
public class LongLineTests
{
    /// <summary>Several pieces of the writer long, with two- to four-byte characters across every piece border.</summary>
    private static string LongText()
    {
        // Each round adds 15 UTF-16 units and one digit, so the loop ends at exactly 300,000
        // units. In UTF-8 a round is 23 bytes, an odd number, so borders at a power-of-two spacing
        // keep falling on different places in the pattern. The digit is taken after the text was
        // appended (15 % 7 = 1, 31 % 7 = 3, 47 % 7 = 5), so neighbouring rounds differ and a lost
        // or swapped piece shows.
        var sb = new StringBuilder();
        while (sb.Length < 300_000) sb.Append("Größe 😀 Maß € ").Append(sb.Length % 7);
        return sb.ToString();
    }

    [Fact]
    public void A_long_line_reaches_the_file_and_the_console_whole()
    {
        var text = LongText();
        var path = Path.Combine(Path.GetTempPath(), "long-line-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            // The using closes the sink before the file is read back, so nothing is still buffered
            // or locked.
            using (var file = new FileLogSink(path)) ((ILogSink)file).Write(LogLevel.Info, "Anfang: ", Encoding.UTF8.GetBytes(text));
            Assert.Equal("Anfang: " + text + Environment.NewLine, File.ReadAllText(path));

            var console = new StringWriter();
            var before = Console.Out;
            Console.SetOut(console);
            // The sink is made after SetOut, and the console is restored before the assertion, so
            // a failure report goes to the real one.
            try { ((ILogSink)new ConsoleLogSink()).Write(LogLevel.Info, "Anfang: ", Encoding.UTF8.GetBytes(text)); }
            finally { Console.SetOut(before); }
            Assert.Equal("Anfang: " + text + Environment.NewLine, console.ToString());
        }
        finally
        {
            File.Delete(path);
        }
    }

    public static TheoryData<byte[]> LongTexts => new()
    {
        Encoding.UTF8.GetBytes(LongText()),
        // Not UTF-8 throughout: the line shows U+FFFD where the text's bytes are no characters.
        Encoding.UTF8.GetBytes(LongText()).Concat(new byte[] { 0xFF, (byte)'x', 0xE2, 0x82 }).ToArray(),
    };

    [Theory]
    [MemberData(nameof(LongTexts))]
    public void A_long_line_written_to_the_console_stream_reads_as_the_decoded_line(byte[] utf8)
    {
        // An Info line carries no level label, a Warning line gets "Warning: " ahead of its
        // prefix. For the broken text the last four bytes decode to U+FFFD, x, U+FFFD and encode
        // again as 3 + 1 + 3 bytes, so bytes passed through undecoded would not match.
        var expected = "Anfang: " + Encoding.UTF8.GetString(utf8) + Environment.NewLine + "Warning: Ende: " + Encoding.UTF8.GetString(utf8) + Environment.NewLine;
        var stream = new MemoryStream();
        // No byte order mark, which would put three extra bytes ahead of the first line; AutoFlush
        // keeps text written through Console from lingering in the writer.
        var console = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        var (output, error) = (Console.Out, Console.Error);
        Console.SetOut(console);
        Console.SetError(console);
        try
        {
            ILogSink sink = new ConsoleLogSink(stream, stream);
            sink.Write(LogLevel.Info, "Anfang: ", utf8);
            sink.Write(LogLevel.Warning, "Ende: ", utf8);
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(error);
        }
        Assert.Equal(Encoding.UTF8.GetBytes(expected), stream.ToArray());
    }

    /// <summary>A console that takes nothing until it is opened (or a guard's time has passed).</summary>
    private sealed class ClosedConsole : MemoryStream
    {
        /// <summary>
        /// Once set it stays set, so the writes after Open pass without waiting.
        /// </summary>
        private readonly ManualResetEventSlim open = new();
        public bool HeldUpTheCaller { get; private set; }

        public void Open() => open.Set();

        // A subclass of MemoryStream gets the writes of spans here too.
        public override void Write(byte[] buffer, int offset, int count)
        {
            // If the logging thread itself came here it could never reach Open. The wait then runs
            // out after 30 seconds and leaves the flag, so the test fails instead of hanging.
            if (!open.Wait(TimeSpan.FromSeconds(30))) HeldUpTheCaller = true;
            base.Write(buffer, offset, count);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) open.Dispose();
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void A_long_line_does_not_hold_up_its_caller_and_the_lines_after_it_follow_it()
    {
        // Exactly BackgroundLineBytes long, so the text sits right on the limit and must already
        // be written in the background.
        var text = Enumerable.Repeat((byte)'x', ConsoleLogSink.BackgroundLineBytes).ToArray();
        using var stream = new ClosedConsole();
        var console = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        var (output, error) = (Console.Out, Console.Error);
        Console.SetOut(console);
        Console.SetError(console);
        try
        {
            // Disposed at the end of the try block, before the stream declared above it, so the
            // sink is finished with the stream before its event is disposed.
            using var sink = new ConsoleLogSink(stream, stream);
            ((ILogSink)sink).Write(LogLevel.Info, "Anfang: ", text);
            sink.Write(LogLevel.Info, "danach");
            sink.Write(LogLevel.Warning, "Warnung");
            // All three Write calls have returned by now although the console has taken nothing.
            // Flush has to wait for the lines held back, because the stream is read straight
            // afterwards.
            stream.Open();
            sink.Flush();
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(error);
        }
        Assert.False(stream.HeldUpTheCaller);
        var nl = Environment.NewLine;
        var written = Encoding.UTF8.GetString(stream.ToArray());
        // In this order, whatever else the process wrote to its console meanwhile.
        int line = written.IndexOf("Anfang: " + Encoding.ASCII.GetString(text) + nl, StringComparison.Ordinal);
        // The leading line break may be the one that ends the long line, so this also proves that
        // "danach" starts a line of its own.
        int after = written.IndexOf(nl + "danach" + nl, StringComparison.Ordinal);
        int warning = written.IndexOf(nl + "Warning: Warnung" + nl, StringComparison.Ordinal);
        // A missing line gives -1 and fails one of the comparisons. The message shows only both
        // ends, as the whole text would swamp the test report.
        Assert.True(line >= 0 && after > line && warning > after, written.Length > 200 ? written[..100] + "…" + written[^100..] : written);
    }

    [Fact]
    public void A_line_kept_in_memory_is_found_in_its_prefix_its_text_and_across_both()
    {
        var sink = new MemoryLogSink();
        sink.Write(LogLevel.Info, "erste Zeile");
        ((ILogSink)sink).Write(LogLevel.Info, "Success loading json:\n", Encoding.UTF8.GetBytes("{\"Größe\":1}"));

        Assert.Equal(new[] { "erste Zeile", "Success loading json:\n{\"Größe\":1}" }, sink.Lines);
        // Results and start values count lines, not characters. This match begins in the prefix
        // and ends in the text, so the two must be searched as one string.
        Assert.Equal(1, sink.IndexOf("json:\n{", 0));
        Assert.Equal(1, sink.IndexOf("Größe", 1));
        // Starting past the last line finds nothing and does not throw.
        Assert.Equal(-1, sink.IndexOf("Größe", 2));
        Assert.Equal(0, sink.IndexOf("Zeile", 0));
        Assert.Equal(1, sink.Count("loading"));
        // A culture-aware comparison can treat ß and ss as equal; the search must not.
        Assert.False(sink.Contains("Grösse"));
    }
}
