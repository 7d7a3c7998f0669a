namespace Orrery.Engine.Rendering;

/// <summary>
/// Components on a renderer's object that want to know when the renderer, having been seen,
/// stops being seen by the main camera (it left the view or was switched off).
/// </summary>
public interface IBecameInvisible
{
    void OnBecameInvisible();
}
