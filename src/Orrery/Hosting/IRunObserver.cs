namespace Orrery.Hosting;

/// <summary>
/// Watches a run from the outside without changing it: the frame benchmark times each frame of
/// the real loop, headless or windowed, and records what was drawn.
/// </summary>
internal interface IRunObserver
{
    /// <summary>The game has started: the world exists and its first scene is loaded.</summary>
    void Started(GameHost host);

    /// <summary>A frame has been stepped (and, in a window, drawn and shown).</summary>
    void FrameEnded(GameHost host);
}
