namespace Platform.World;

/// <summary>
/// A component on the same object as a renderer that wants to know when the renderer comes into
/// view of any camera and when it leaves the view of all of them.
/// </summary>
public interface IVisibilityHandler
{
    void OnBecameVisible();
    void OnBecameInvisible();
}
