using Platform.Tasks;

namespace Platform.Scenes;

/// <summary>
/// A background scene load. Progress rises to 0.9 while the scene is built; with activation held
/// back it stays there until <see cref="AllowSceneActivation"/> is set, then the scene replaces the
/// open ones, progress becomes 1 and the operation is done.
/// </summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    internal Scene? Staged { get; set; }
    internal int BuildStep { get; set; }
    internal int BuildFrames { get; set; } = 1;
}
