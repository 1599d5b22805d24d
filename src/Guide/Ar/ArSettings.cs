using Platform.Ar;

namespace Guide;

/// <summary>
/// The simulated AR services of this run: the room the device stands in, the phone itself and
/// the seed that fixes every random choice of the tracking service (--seed).
/// </summary>
public static class ArSettings
{
    private static ExhibitionRoom? room;

    public static int Seed { get; set; } = 1;

    /// <summary>The exhibition room the simulated camera sees (the demo room unless set).</summary>
    public static ExhibitionRoom Room
    {
        get => room ??= ExhibitionRoom.Demo();
        set => room = value;
    }

    /// <summary>The simulated phone; scripts and the keyboard move it, every scene's session reads it.</summary>
    public static SimulatedDevice Device { get; set; } = new();

    /// <summary>Whether the device profile is an Android one (no world tracking with saved maps there).</summary>
    public static bool IsAndroid { get; set; }
}
