using Platform.Scenes;
using Platform.Tasks;

namespace Platform.Ar.Kit;

/// <summary>The operating system of the simulated device.</summary>
public enum DevicePlatform { IOS, Android }

/// <summary>What the Android AR-services availability check answers (the services' own values).</summary>
public enum ArAvailability
{
    UnknownError = 0,
    UnknownChecking = 1,
    UnknownTimedOut = 2,
    UnsupportedDeviceNotCapable = 100,
    SupportedNotInstalled = 201,
    SupportedApkTooOld = 202,
    SupportedInstalled = 203,
}

/// <summary>What an installation request of the Android AR services answers (the services' own values).</summary>
public enum ArInstallResult
{
    NotInitialized = 0,
    Requested = 1,
    Success = 100,
    Error = 200,
    ErrorDeviceNotCompatible = 201,
    ErrorAndroidVersionNotSupported = 202,
    ErrorUserDeclined = 203,
}

/// <summary>
/// The device the run simulates, as its profile describes it: platform, Android API level, what
/// the AR-services check and an install request answer, and whether the device tracks its own
/// position with the platform's sensor fusion.
/// </summary>
public sealed class DeviceProfile
{
    public DevicePlatform Platform { get; set; } = DevicePlatform.IOS;
    /// <summary>The Android API level ("SDK_INT"); 0 on other platforms.</summary>
    public int AndroidApiLevel { get; set; }
    public ArAvailability Availability { get; set; } = ArAvailability.SupportedInstalled;
    public ArInstallResult InstallResult { get; set; } = ArInstallResult.Success;
    public bool PositionalTracking { get; set; } = true;

    private static readonly RuntimeLocal<DeviceProfile> local = new(_ => new DeviceProfile());

    /// <summary>The profile of the current run (an iPhone with positional tracking unless set).</summary>
    public static DeviceProfile Current { get => local.Value; set => local.Value = value; }
}

/// <summary>An asynchronous answer of the AR services; done on a later frame than the one that asked.</summary>
public sealed class ArServicesOperation<T> : IWaitable
{
    private readonly int askedAt;
    private readonly int frames;

    internal ArServicesOperation(T result, int frames)
    {
        Result = result;
        this.frames = frames;
        askedAt = Timing.Time.FrameCount;
    }

    public T Result { get; }
    public bool IsDone => Timing.Time.FrameCount - askedAt >= frames;
}

/// <summary>The Android AR services (availability check and install request), answering from the device profile.</summary>
public static class ArServices
{
    /// <summary>Frames an answer takes; a check of the real services returns after a moment, never at once.</summary>
    public const int AnswerFrames = 3;

    /// <summary>The availability check; on a device that is not Android the services are part of the system, so they count as installed.</summary>
    public static ArServicesOperation<ArAvailability> CheckAvailability()
    {
        var p = DeviceProfile.Current;
        return new(p.Platform == DevicePlatform.Android ? p.Availability : ArAvailability.SupportedInstalled, AnswerFrames);
    }

    /// <summary>An installation request made by the user.</summary>
    public static ArServicesOperation<ArInstallResult> RequestInstall()
    {
        var p = DeviceProfile.Current;
        var result = p.InstallResult;
        if (result == ArInstallResult.Success) p.Availability = ArAvailability.SupportedInstalled;
        return new(result, AnswerFrames);
    }
}
