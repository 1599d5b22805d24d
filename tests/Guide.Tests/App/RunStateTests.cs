/*
 * Runs two guide worlds at once in one process and checks that state reached through static
 * members stays separate for each. Each run sets its values on its own thread, waits at a barrier
 * until the other has done the same, and only then reads everything back into a Seen record. The
 * test compares both records with what the runs were given. Without the barrier one run could
 * finish before the other wrote anything, and a leak would go unnoticed.
 */
using System.Globalization;
using Guide.App.Host;
using Guide.Ar;
using Guide.Content;
using Guide.Transfer;
using Platform.Host;
using Platform.Input;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Storage;
using Platform.World;

namespace Guide.Tests.App;

/// <summary>Two runs in one process at the same time, each on its own thread, keep their own state.</summary>
public class RunStateTests
{
    /// <summary>
    /// Index also serves as the run's value for the preference, the ambient light and the shader
    /// number, so a mixed-up value tells which run it came from.
    /// </summary>
    private sealed record Run(int Index, string Host, int Width, int Height, int Seed);

    /// <summary>What a run reads back after both runs have set their state.</summary>
    private sealed record Seen(
        string Root, string DataPath, string SavePath, string Host, string ApiUrl, string PreferenceOfRun,
        (int, int) Screen, (int, int) CameraPixels, int Seed, bool SameDevice, bool OwnControllers,
        bool QuitRequested, float Ambient, float Global, IReadOnlyList<string> Lines);

    /// <summary>
    /// The order is set, meet, read. Anything added to the test must be set before the barrier and
    /// read after it, or it proves nothing about the other run.
    /// </summary>
    private static Seen Observe(Run run, Barrier bothSet, SimulatedDeviceHolder devices)
    {
        try
        {
            using var w = new GuideWorld();
            Deployment.Current = Deployment.ForHost(run.Host);
            DeviceScreen.Current.Width = run.Width;
            DeviceScreen.Current.Height = run.Height;
            Preferences.SetString("run", run.Index.ToString(CultureInfo.InvariantCulture));
            ArSettings.Seed = run.Seed;
            // Must happen before the barrier: Other would return null for a run that has not
            // stored its device, and the comparison below would then have nothing to compare with.
            devices.Set(run.Index, ArSettings.Device);
            RenderSettings.AmbientLight = new Color(run.Index, 0, 0);
            Shader.SetGlobalFloat("_Run", run.Index);
            var save = w.Add<SaveLoadController>("Save");
            var download = w.Add<DownloadController>("Download");
            var camera = new GameObject("Camera").AddComponent<Camera>();
            Log.Info($"run {run.Index} here");
            // Work started from a run (a transfer's background task, say) logs into that run.
            Task.Run(() => Log.Info($"run {run.Index} in the background")).Wait();
            // Only run 0 asks to quit, so a request that spread to the process would show up in
            // run 1.
            if (run.Index == 0) Application.Quit(3);
            w.Frames(1);

            // The time limit keeps a stuck partner from blocking the test for ever.
            if (!bothSet.SignalAndWait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the other run did not set its state");
            w.Frames(1);
            return new Seen(
                w.Root, Storage.DataPath, save.GetDeviceSavePath("a.mp3"), Deployment.Current.ContentHost, download.apiURL, Preferences.GetString("run"),
                (Screen.Width, Screen.Height), (camera.PixelWidth, camera.PixelHeight), ArSettings.Seed,
                ReferenceEquals(ArSettings.Device, devices.Other(run.Index)),
                ReferenceEquals(SaveLoadController.instance, save) && ReferenceEquals(DownloadController.instance, download),
                Application.QuitRequested, RenderSettings.AmbientLight.R, Shader.GetGlobalFloat("_Run"), w.LogSink.Lines);
        }
        catch
        {
            // Withdraws a failed run, so the other passes the barrier without it instead of
            // waiting out the 30 s. The rethrow then carries the real cause to the test.
            bothSet.RemoveParticipant();
            throw;
        }
    }

    [Fact]
    public async Task Two_runtimes_side_by_side_keep_their_own_folders_settings_screen_log_and_controllers()
    {
        // Every value differs between the two runs, and the screens are each other's width and
        // height swapped, so neither run can pass with the other's state.
        var runs = new[] { new Run(0, "http://127.0.0.1:9100", 450, 800, 11), new Run(1, "http://127.0.0.1:9200", 800, 450, 22) };
        using var bothSet = new Barrier(runs.Length);
        var devices = new SimulatedDeviceHolder();
        // LongRunning asks for a thread of its own per run. Both block at the barrier, so they
        // have to be running at the same time.
        var seenByRun = await Task.WhenAll(runs.Select(r => Task.Factory.StartNew(() => Observe(r, bothSet, devices), TaskCreationOptions.LongRunning)));

        // Task.WhenAll returns results in the order of its tasks, not of completion, so Zip pairs
        // each run with its own record.
        foreach (var (run, seen) in runs.Zip(seenByRun))
        {
            Assert.Equal(Path.Combine(seen.Root, "data"), seen.DataPath);
            Assert.Equal(seen.DataPath + "/a.mp3", seen.SavePath);
            Assert.Equal(run.Host, seen.Host);
            Assert.Equal(run.Host + "/api/exhibit", seen.ApiUrl);
            Assert.Equal(run.Index.ToString(CultureInfo.InvariantCulture), seen.PreferenceOfRun);
            Assert.Equal((run.Width, run.Height), seen.Screen);
            Assert.Equal((run.Width, run.Height), seen.CameraPixels);
            Assert.Equal(run.Seed, seen.Seed);
            Assert.False(seen.SameDevice, "each run has its own simulated device");
            Assert.True(seen.OwnControllers, "the class-wide instances are the run's own controllers");
            Assert.Equal(run.Index == 0, seen.QuitRequested);
            Assert.Equal(run.Index, seen.Ambient);
            Assert.Equal(run.Index, seen.Global);
            // Expects exactly these two lines: the background line must reach its own run's log,
            // and neither line may appear in the other's. The order is fixed because the run waits
            // for its background task.
            Assert.Equal([$"run {run.Index} here", $"run {run.Index} in the background"], seen.Lines);
        }
        Assert.NotEqual(seenByRun[0].Root, seenByRun[1].Root);
    }

    /// <summary>The simulated device each run saw, so a run can tell whether it holds the other's.</summary>
    private sealed class SimulatedDeviceHolder
    {
        /// <summary>
        /// Shared by both threads, one slot per run; the volatile access makes a stored device
        /// visible to the other thread.
        /// </summary>
        private readonly Platform.Ar.SimulatedDevice?[] devices = new Platform.Ar.SimulatedDevice?[2];

        public void Set(int index, Platform.Ar.SimulatedDevice device) => Volatile.Write(ref devices[index], device);

        /// <summary>
        /// With two runs numbered 0 and 1, 1 - index is the other one's slot.
        /// </summary>
        public Platform.Ar.SimulatedDevice? Other(int index) => Volatile.Read(ref devices[1 - index]);
    }
}
