using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Hosting;

/// <summary>No window, no sound device: the engine's systems run as they do in a window, nothing is drawn or heard.</summary>
public sealed class HeadlessBackend : IHostBackend
{
    public bool IsHeadless => true;

    /// <summary>Sources play, time and finish exactly as in a window; nothing is heard.</summary>
    public IAudioBackend Audio { get; } = new NullAudioBackend();

    public void Attach(World world, GameHost host) { }

    public void Detach(World world) { }

    public bool RequestScreenshot(string path)
    {
        Log.Info($"Screenshot '{path}' skipped: a headless run draws nothing");
        return false;
    }

    public void OpenUrl(string url) => Log.Info($"Link '{url}' not opened: a headless run has no browser");
}
