using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Platform.Links;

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

    /// <summary>Checked as in a window (a refused link is reported the same way), then not opened.</summary>
    public void OpenUrl(string url)
    {
        if (!LinkOpener.TryAccept(url, out var uri, out var reason)) Log.Warning(LinkOpener.Refusal(url, reason));
        else Log.Info($"Link '{uri!.AbsoluteUri}' not opened: a headless run has no browser");
    }
}
