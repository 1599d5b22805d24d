using Platform.Ar.View;
using Platform.Ar;
using Platform.Input;

namespace Guide.Ar;

/// <summary>Moves the simulated phone with the desktop's keyboard and right-drag while an AR scene is open.</summary>
public sealed class DeviceInput : Behaviour
{
    private readonly DeviceControls controls = new();

    protected override void Update()
    {
        var device = ArSettings.Device;
        device.Aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : device.Aspect;
        controls.Apply(device, InputState.Current, Time.DeltaTime);
    }
}
