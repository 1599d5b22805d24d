using System.Diagnostics;

namespace DemoTool;

/// <summary>Runs the Debian command-line tools that make the sound and the film.</summary>
internal static class ExternalTools
{
    public const string InstallHint = "apt-get install -y espeak-ng sox libsox-fmt-mp3 ffmpeg";

    public static bool Available(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));

    public static void Run(string tool, params string[] args) => Output(tool, args);

    /// <summary>Runs a tool and returns what it wrote to standard output.</summary>
    public static string Output(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} failed ({process.ExitCode}): {stderr.Result}");
        }
        return stdout;
    }

    /// <summary>Length of a sound file in seconds, as sox measures it.</summary>
    public static double DurationSeconds(string soundFile) =>
        double.Parse(Output("soxi", "-D", soundFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>German speech as a small mono MP3 (16 kHz, 24 kbit/s).</summary>
    public static void Speak(string text, string mp3Path, string workDir)
    {
        var wav = Path.Combine(workDir, "speech.wav");
        Speak(text, wav);
        Run("sox", wav, "-r", "16000", "-c", "1", "-C", "24", mp3Path);
    }

    /// <summary>German speech as the 22 kHz WAV that espeak-ng writes.</summary>
    public static void Speak(string text, string wavPath) => Run("espeak-ng", "-v", "de", "-s", "150", "-w", wavPath, text);
}
