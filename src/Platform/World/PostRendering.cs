namespace Platform.World;

/// <summary>
/// A component on a camera's object that processes the finished picture: source holds what the
/// camera rendered; the handler must write its result into destination (null is the window),
/// for example with <see cref="Graphics.Blit(Texture, RenderTexture?, Material?, int)"/>.
/// Several handlers on one camera run in component order, each reading the previous result.
/// </summary>
public interface IRenderImageHandler
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}

/// <summary>A component on a camera's object called after the camera has rendered.</summary>
public interface IPostRenderHandler
{
    void OnPostRender();
}
