/*
 * Forwards to the current runtime's scene registry, which queues loads for its scene phase instead
 * of switching scenes at once.
 */
namespace Platform.Scenes;

/// <summary>Static access to scene loading for components.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => Runtime.Current.Scenes.Active;
    public static SceneLoadOperation LoadScene(string name) => Runtime.Current.Scenes.Load(name);
    public static SceneLoadOperation LoadSceneAsync(string name) => Runtime.Current.Scenes.LoadInBackground(name);
}
