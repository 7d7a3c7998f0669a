using Orrery.Engine.Audio;
using Orrery.Engine.Core;

namespace Orrery.Hosting;

/// <summary>
/// What differs between a headless and a windowed run: the systems that draw, play sound and
/// read the real mouse and keyboard. Everything else (content, store, input, physics, the frame
/// loop) is wired by <see cref="GameHost"/> the same way for both.
/// </summary>
public interface IHostBackend
{
    bool IsHeadless { get; }

    /// <summary>What plays the world's sounds; the same one across restarts.</summary>
    IAudioBackend Audio { get; }

    /// <summary>Adds the backend's systems to a freshly made world (at start and after each restart).</summary>
    void Attach(World world, GameHost host);

    /// <summary>The world is going away: drop what belongs to it (textures, playing sounds).</summary>
    void Detach(World world);

    /// <summary>Saves a screenshot of the next drawn frame; false when this backend draws nothing.</summary>
    bool RequestScreenshot(string path);

    /// <summary>The game asked to open a link.</summary>
    void OpenUrl(string url);
}
