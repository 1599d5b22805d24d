using Platform.Ar.Room;
using Platform.Ar;

namespace Guide.Ar;

/// <summary>
/// The simulated AR services of this run: the room the device stands in, the phone itself and
/// the seed that fixes every random choice of the tracking service (--seed).
/// </summary>
public static class ArSettings
{
    private sealed class Values
    {
        public int Seed = 1;
        public ExhibitionRoom? Room;
        public SimulatedDevice Device = new();
        public bool IsAndroid;
    }

    private static readonly RuntimeLocal<Values> run = new(_ => new Values());

    public static int Seed { get => run.Value.Seed; set => run.Value.Seed = value; }

    /// <summary>The exhibition room the simulated camera sees (the demo room unless set).</summary>
    public static ExhibitionRoom Room
    {
        get => run.Value.Room ??= ExhibitionRoom.Demo();
        set => run.Value.Room = value;
    }

    /// <summary>The simulated phone; scripts and the keyboard move it, every scene's session reads it.</summary>
    public static SimulatedDevice Device { get => run.Value.Device; set => run.Value.Device = value; }

    /// <summary>Whether the device profile is an Android one (no world tracking with saved maps there).</summary>
    public static bool IsAndroid { get => run.Value.IsAndroid; set => run.Value.IsAndroid = value; }
}
