namespace Guide;

/// <summary>The first scene: the guide's name while the app starts.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("Splash");
        root.AddComponent<ToolsHandler>();
        root.AddComponent<SaveLoadController>();
        root.AddComponent<EncryptionController>();
        root.AddComponent<SplashScreen>();
    }
}
