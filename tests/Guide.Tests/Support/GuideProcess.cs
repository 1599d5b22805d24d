/*
 * Starts child processes for the tests and returns their exit code and output: Run launches the
 * guide through dotnet, RunTool any named program. Both keep the same order: begin reading both
 * outputs, write the input, close it, then wait for the exit.
 */
using System.Diagnostics;

namespace Guide.Tests;

/// <summary>Runs the built guide program as a child process, as a user or the test command would.</summary>
public static class GuideProcess
{
    /// <summary>
    /// Looked up beside the running tests, so the guide's build output has to be in that folder.
    /// </summary>
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "ExhibitionGuide.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>Standard error and the end of standard output, for the message of a failed run.</summary>
        public string Report => Stderr + "\n" + (Stdout.Length > 3000 ? Stdout[^3000..] : Stdout);
    }

    /// <summary>
    /// Entries in environment are laid over the inherited variables. A run past the limit is killed
    /// with its children and throws, so a Result always comes from a process that ended.
    /// </summary>
    public static Result Run(IEnumerable<string> args, string? stdin = null, int timeoutSeconds = 60, IDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, since a child that fills an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (stdin != null) p.StandardInput.Write(stdin);
        // Closed even without input, so a child reading it meets the end instead of waiting.
        p.StandardInput.Close();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The guide did not end within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs any program (openssl, for instance) with bytes on standard input.</summary>
    public static (int ExitCode, byte[] Stdout, string Stderr) RunTool(string file, IEnumerable<string> args, byte[]? stdin = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var ms = new MemoryStream();
        // Copied as raw bytes, because decoding to text could damage binary output.
        var copy = p.StandardOutput.BaseStream.CopyToAsync(ms);
        var err = p.StandardError.ReadToEndAsync();
        if (stdin != null) p.StandardInput.BaseStream.Write(stdin);
        p.StandardInput.Close();
        p.WaitForExit(30_000);
        copy.Wait();
        return (p.ExitCode, ms.ToArray(), err.Result);
    }
}
