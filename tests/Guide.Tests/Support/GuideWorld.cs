using Guide.App.Host;
using Guide.Ui;
using Platform.Host;
using Platform.Logging;
using Platform.Scenes;
using Platform.Storage;
using Platform.Timing;

namespace Guide.Tests;

/// <summary>
/// A runtime on a manual clock with a fresh data, assets and config folder, and the log in memory,
/// bound to the desktop headless as the program binds it (real fonts, phone-sized screen).
/// </summary>
public sealed class GuideWorld : IDisposable
{
    private readonly DesktopBinding binding;

    // Tests run in parallel and each paces its frames on its own thread; with enough pool threads
    // from the start, loopback servers and transfers never wait for the pool to grow.
    static GuideWorld()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }

    public GuideWorld(bool realClock = false)
    {
        Runtime = realClock ? new Runtime() : new Runtime(Clock);
        binding = new DesktopBinding(Runtime, window: null, GuideUi.Background);
        Root = Directory.CreateTempSubdirectory("guide-world-").FullName;
        DataPath = Path.Combine(Root, "data");
        AssetsPath = Path.Combine(Root, "assets");
        ConfigPath = Path.Combine(Root, "config");
        Directory.CreateDirectory(AssetsPath);
        // The shaders and models of the app, so scenes with 3D content can be built.
        foreach (var folder in new[] { "shaders", "Models" })
            CopyTree(Path.Combine(AppContext.BaseDirectory, "assets", folder), Path.Combine(AssetsPath, folder));
        Storage.Configure(data: DataPath, assets: AssetsPath, config: ConfigPath);
        Preferences.Use(new PreferencesStore(Path.Combine(ConfigPath, "preferences.json")));
        Log.AddSink(LogSink);
        Runtime.BeforeAwake += b => Deployment.Apply(b);
    }

    public string Root { get; }
    public string DataPath { get; }
    public string AssetsPath { get; }
    public string ConfigPath { get; }
    public ManualClock Clock { get; } = new();
    public Runtime Runtime { get; }
    public MemoryLogSink LogSink { get; } = new();

    /// <summary>This run's deployment settings.</summary>
    public Deployment Deployment { get => Deployment.Current; set => Deployment.Current = value; }

    /// <summary>
    /// Runs frames paced in real time (as the guide does) until the condition holds; false when the
    /// guard runs out first. For worlds made with a real clock and real transfers.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double guardSeconds = 30)
    {
        var pacer = new Platform.Host.FramePacer(60);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > guardSeconds) return false;
            Runtime.RunFrame();
            pacer.WaitForNextFrame();
        }
        return true;
    }

    /// <summary>Puts the shipped encrypted API password into this world's assets folder.</summary>
    public void ShipApiPassword() => File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "data"), Path.Combine(AssetsPath, "data"), overwrite: true);

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Runtime.Step(dt);
    }

    /// <summary>Makes a live object with one component of the given type.</summary>
    public T Add<T>(string name = "Controller") where T : Component, new() => new GameObject(name).AddComponent<T>();

    private static void CopyTree(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }

    public void Dispose()
    {
        binding.Dispose();
        Runtime.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
