using System.Runtime.InteropServices;
using Guide.App.Host.Automation;
using Guide.Ar;
using Guide.Scenes;
using Guide.Ui;
using Platform.Host;

namespace Guide.App.Host;

/// <summary>Sets up the simulated device from the options and runs the frame loop.</summary>
public static class GuideHost
{
    /// <summary>The largest automation script read.</summary>
    private const long MaxScriptBytes = 1 << 20;

    public const int FramesPerSecond = 60;
    public const string WindowTitle = "Ausstellungsführer";

    /// <summary>The runtime's record of the methods a start compiled, in the config folder.</summary>
    public const string StartProfileFile = "start-jit.profile";

    public static int Run(GuideOptions o)
    {
        Deployment.ApplyCulture(o.Culture);
        // Everything of the run (folders, log, settings) belongs to its runtime, so it comes first.
        using var runtime = new Runtime();
        // Disposing it waits for lines still being written, so they reach the console before the process ends.
        using var consoleLog = new ConsoleLogSink(Console.OpenStandardOutput(), Console.OpenStandardError());
        Log.AddSink(consoleLog);
        using var fileLog = o.LogFile != null ? new FileLogSink(o.LogFile) : null;
        if (fileLog != null) Log.AddSink(fileLog);

        Storage.Configure(
            data: o.DataDir ?? Storage.DefaultDataPath(),
            assets: Path.Combine(AppContext.BaseDirectory, "assets"),
            config: o.ConfigDir ?? Storage.DefaultConfigPath());
        // What this start compiles is noted in the config folder; the next start compiles it ahead on spare cores.
        System.Runtime.ProfileOptimization.SetProfileRoot(Storage.ConfigPath);
        System.Runtime.ProfileOptimization.StartProfile(StartProfileFile);
        // The display and the GL driver take a while to come up; they do so beside the rest of the start.
        using var pending = !o.Headless && DesktopWindow.IsDisplayAvailable() ? DesktopWindow.OpenInBackground(WindowOptionsFor(Storage.DataPath)) : null;
        _ = Platform.Ui.Text.TextMeasurer.LoadSharedFacesInBackground();
        StartSweep.Run(Storage.DataPath, System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime());
        var settingsFile = o.SettingsFile ?? DefaultSettingsFile();
        try
        {
            Deployment.Current = Deployment.Load(settingsFile);
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"The settings file {settingsFile} could not be used: {ex.Message}");
            return 2;
        }

        List<ScriptCommand>? script = null;
        if (o.ScriptFile != null)
        {
            try { script = ScriptCommand.ParseAll(RegularFile.ReadAllText(o.ScriptFile, MaxScriptBytes)); }
            catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The script {o.ScriptFile} could not be read: {ex.Message}");
                return 2;
            }
        }
        var scriptLog = new MemoryLogSink();
        if (script != null) Log.AddSink(scriptLog);

        if (o.DeviceFile != null && !UseDeviceProfile(o)) return 2;
        if (o.Seed is int seed) ArSettings.Seed = seed;
        runtime.BeforeAwake += Deployment.Current.Apply;
        GuideScenes.RegisterAll(runtime.Scenes);
        var first = o.Scene ?? GuideScenes.First;
        if (!runtime.Scenes.IsRegistered(first))
        {
            Console.Error.WriteLine($"There is no scene '{first}'. Scenes: {string.Join(", ", runtime.Scenes.Names)}");
            return 2;
        }
        // The visitor's reading choices of an earlier run.
        Legibility.Apply();
        if (o.StatsFile != null) runtime.Stats = new FrameStats();
        FrameStatsOverlay.Create();
        runtime.Scenes.Load(first);

        using var signals = CatchStopSignals(runtime);
        Log.Info($"Exhibition guide started (data folder {Storage.DataPath}, scene {first}{(o.Headless ? ", headless" : "")}).");
        return o.Headless ? RunHeadless(runtime, o, script, scriptLog) : RunWindowed(runtime, o, script, scriptLog, pending);
    }

    /// <summary>Binds the desktop to the runtime and starts the script, if there is one.</summary>
    private static DesktopBinding Bind(Runtime runtime, DesktopWindow? window, List<ScriptCommand>? script, MemoryLogSink scriptLog, out ScriptRunner? runner)
    {
        // The scripted input source is created exactly when a script exists, which is why
        // binding.Scripted can be used without a null check further down.
        var binding = new DesktopBinding(runtime, window, GuideUi.Background, script != null ? new Platform.Input.ScriptedInputSource() : null);
        runner = null;
        if (script == null) return binding;
        runner = new ScriptRunner(script, scriptLog, new HostScriptDevice(binding.Scripted!, window), Console.Out);
        runtime.Tasks.StartDetached(runner.Run());
        return binding;
    }

    private static int Finish(Runtime runtime, GuideOptions o, ScriptRunner? runner)
    {
        if (runner?.Failure != null) Console.Error.WriteLine(runner.Failure);
        if (o.StatsFile != null && runtime.Stats != null && !WriteStats(runtime.Stats, o.StatsFile)) return Application.ExitCode == 0 ? 2 : Application.ExitCode;
        return Application.ExitCode;
    }

    private static bool WriteStats(FrameStats stats, string file)
    {
        try
        {
            // Whole or not at all: a reader never finds half an object.
            AtomicFile.WriteAllText(file, FrameStats.ToJson(stats.Summary()) + "\n");
            Log.Info("Frame statistics written: " + file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The frame statistics could not be written to {file}: {ex.Message}");
            return false;
        }
    }

    private static bool UseDeviceProfile(GuideOptions o)
    {
        try
        {
            DeviceProfileFile.Load(o.DeviceFile!).Apply(o);
            return true;
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The device profile {o.DeviceFile} could not be used: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Gives null when the config folder holds no settings.json, and Deployment.Load then receives
    /// null instead of a path to a missing file.
    /// </summary>
    private static string? DefaultSettingsFile()
    {
        var file = Path.Combine(Storage.ConfigPath, "settings.json");
        return File.Exists(file) ? file : null;
    }

    private static Both CatchStopSignals(Runtime runtime)
    {
        // Signals arrive on a thread of their own, outside the runtime's flow.
        void Stop(PosixSignalContext c) { c.Cancel = true; Application.Quit(runtime); }
        var a = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        var b = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        return new Both(a, b);
    }

    private sealed class Both(IDisposable a, IDisposable b) : IDisposable
    {
        public void Dispose() { a.Dispose(); b.Dispose(); }
    }

    /// <summary>
    /// Without --quit-after the pattern does not match and no time limit applies. The loops ask
    /// before each frame, so a limit of 2 lets no new frame begin once the clock reads 2 seconds.
    /// </summary>
    private static bool ShouldStop(Runtime runtime, GuideOptions o)
        => Application.QuitRequested || (o.QuitAfterSeconds is double s && runtime.Time.RealtimeSinceStartup >= s);

    private static int RunHeadless(Runtime runtime, GuideOptions o, List<ScriptCommand>? script, MemoryLogSink scriptLog)
    {
        if (o.ScreenshotFile != null)
        {
            Console.Error.WriteLine("--screenshot needs the window; it cannot be used with --headless.");
            return 2;
        }
        using var binding = Bind(runtime, null, script, scriptLog, out var runner);
        var pacer = new FramePacer(FramesPerSecond);
        while (!ShouldStop(runtime, o))
        {
            runtime.RunFrame();
            pacer.WaitForNextFrame();
        }
        return Finish(runtime, o, runner);
    }

    /// <summary>Seconds the first scene is shown before --screenshot takes its picture.</summary>
    public const double ScreenshotDelaySeconds = 1.0;

    private static WindowOptions WindowOptionsFor(string dataPath) => new()
    {
        Title = WindowTitle,
        ScreenshotFolder = Path.Combine(Path.GetDirectoryName(dataPath.TrimEnd('/')) ?? dataPath, "screenshots"),
        VSync = false,
        // Paced here, outside the frame, so the frame figures do not count the wait as drawing.
        TargetFps = 0,
        // Every screenshot of the program (the option, the script command, the key) asks for its frame ahead.
        KeepEveryFrame = false,
    };

    private static int RunWindowed(Runtime runtime, GuideOptions o, List<ScriptCommand>? script, MemoryLogSink scriptLog, PendingWindow? pending)
    {
        if (pending == null)
        {
            Console.Error.WriteLine("No display found (DISPLAY is not set). Run under xvfb-run, or use --headless.");
            return 2;
        }
        // While the window comes up, the first scene's objects are made; they come alive in the first frame.
        runtime.Scenes.BuildPending();
        using var window = pending.Take();
        using var binding = Bind(runtime, window, script, scriptLog, out var runner);
        double? shootAt = null;
        bool shooting = false;
        var pacer = new FramePacer(FramesPerSecond);
        while (!window.CloseRequested && !ShouldStop(runtime, o))
        {
            runtime.RunFrame();
            // The start is over when the first picture is on the screen; this line marks it.
            if (window.CompletedFrames == 1) Log.Info($"First frame shown (scene {o.Scene ?? GuideScenes.First}).");
            if (shooting)
            {
                window.SaveScreenshot(o.ScreenshotFile!);
                Log.Info("Screenshot saved: " + o.ScreenshotFile);
                break;
            }
            if (o.ScreenshotFile != null)
            {
                shootAt ??= runtime.Time.RealtimeSinceStartup + ScreenshotDelaySeconds;
                if (runtime.Time.RealtimeSinceStartup >= shootAt)
                {
                    // The next frame is kept and saved.
                    window.CaptureNextFrame();
                    shooting = true;
                }
            }
            pacer.WaitForNextFrame();
        }
        return Finish(runtime, o, runner);
    }
}
