using Orrery.Desktop;
using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Platform.Links;

namespace Orrery.Hosting;

/// <summary>The window's side of a run: drawing (with the texture and font caches that outlive restarts) and sound.</summary>
internal sealed class DesktopBackend : IHostBackend, IDisposable
{
    private readonly DesktopWindow _window;
    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    private readonly RaylibAudioBackend _audio;
    private readonly LinkOpener _links;
    private RaylibPresenter? _presenter;

    public DesktopBackend(DesktopWindow window, string contentRoot, ISystemOpener? opener = null)
    {
        _links = new LinkOpener(opener ?? new SystemOpener());
        _window = window;
        _textures = new TextureCache(contentRoot);
        _fonts = new FontCache(contentRoot);
        _audio = RaylibAudioBackend.Open(contentRoot);
    }

    public bool IsHeadless => false;

    public IAudioBackend Audio => _audio;

    public RaylibPresenter? Presenter => _presenter;

    public FontCache Fonts => _fonts;

    public void Attach(World world, GameHost host)
    {
        // Added after the engine's own systems, so the frame is drawn once everything else has rendered.
        _presenter = new RaylibPresenter(_window, _textures, _fonts, host.Feed);
        world.AddSystem(_presenter);
    }

    public void Detach(World world)
    {
        _audio.StopAll();
        if (_presenter is null) return;
        world.RemoveSystem(_presenter);
        _presenter.Dispose();
        _presenter = null;
        // A new world loads its scenes afresh, but the pictures are the same: kept as spares.
        _textures.ReleaseAll();
    }

    public bool RequestScreenshot(string path)
    {
        _window.RequestScreenshot(path);
        return true;
    }

    /// <summary>Only https links reach the system's opener; the rest are refused with a warning.</summary>
    public void OpenUrl(string url) => _links.Open(url);

    public void Dispose()
    {
        _audio.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}
