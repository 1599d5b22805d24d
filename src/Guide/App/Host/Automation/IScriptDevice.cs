namespace Guide.App.Host.Automation;

/// <summary>
/// What a script does to the simulated device beyond the runtime: touches, keys, the camera pose
/// and screenshots. Each operation returns a routine that ends when the gesture has been made;
/// a failure is thrown as a <see cref="ScriptFailureException"/>.
/// </summary>
public interface IScriptDevice
{
    IEnumerator Tap(GameObject target);
    IEnumerator Drag(IReadOnlyList<string> args);
    IEnumerator Type(string text);
    IEnumerator Key(string name);
    /// <summary>Saves the frame being drawn, once it is complete.</summary>
    IEnumerator Screenshot(string path);
    void PlaceDevice(float x, float y, float z, float yaw, float pitch);
    void Orientation(string name);
    string Report(string objectName);
}

/// <summary>A wait or expectation of a script that did not hold.</summary>
public sealed class ScriptFailureException(string message) : Exception(message);
