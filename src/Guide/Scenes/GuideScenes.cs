namespace Guide.Scenes;

/// <summary>The scenes of the guide, registered by name; each builder is the scene's data.</summary>
public static class GuideScenes
{
    public const string First = "Splash";

    public static void RegisterAll(SceneRegistry scenes)
    {
        scenes.Register(First, SplashScene.Build);
        scenes.Register(MenuScene.Name, MenuScene.Build);
        scenes.Register(HomeScene.Name, HomeScene.Build);
        scenes.Register(WorldMapScene.Name, WorldMapScene.Build);
        scenes.Register(GroundPlaneScene.Name, GroundPlaneScene.Build);
        scenes.Register(ImageTargetScene.Name, ImageTargetScene.Build);
    }
}
