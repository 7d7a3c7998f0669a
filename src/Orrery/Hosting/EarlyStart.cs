using Orrery.Engine.Content;
using Orrery.Engine.Scenes;
using Orrery.Platform;

namespace Orrery.Hosting;

/// <summary>
/// The part of a start that needs no window, begun on a worker thread while the window opens:
/// the data folder, its lock and the store, and the content (the game's component types, the
/// build list, the first scene's objects built, every scene's file read). <see cref="GameHost"/> takes it up when it starts;
/// nothing else touches the store or the content meanwhile.
/// </summary>
internal sealed class EarlyStart
{
    private readonly Task<PlatformStartResult> _platform;
    private readonly Task<ISceneSource> _content;
    private bool _taken;

    private EarlyStart(Task<PlatformStartResult> platform, Task<ISceneSource> content)
    {
        _platform = platform;
        _content = content;
    }

    /// <summary>The store and the content are got ready side by side: neither needs the other.</summary>
    public static EarlyStart Begin(PlatformOptions platform, string contentRoot, string? startScene) =>
        new(Task.Run(() => PlatformServices.Start(platform)), Task.Run(() =>
        {
            var source = EngineWiring.CreateSceneSource(contentRoot);
            if (source is ContentSceneSource content)
            {
                // Built now, so the first scene is there as soon as the world starts.
                var first = startScene ?? content.BuildList.FirstOrDefault();
                if (first is not null) content.Prebuild(first);
                // Every room's file read now, not in the frame that first asks for it.
                foreach (var scene in content.BuildList) content.Contains(scene);
            }
            return source;
        }));

    /// <summary>Waits for the work; what a failure threw is thrown here, on the thread that starts the game.</summary>
    public (PlatformStartResult Platform, ISceneSource? Source) Take()
    {
        if (_taken) throw new InvalidOperationException("The early start was already taken up");
        _taken = true;
        var platform = _platform.GetAwaiter().GetResult();
        var source = _content.GetAwaiter().GetResult();
        return (platform, platform.Started ? source : null);
    }

    /// <summary>The game will not start after all (the window did not open): the store is closed and the folder freed.</summary>
    public void Abandon()
    {
        if (_taken) return;
        _taken = true;
        try
        {
            _content.Wait();
            _platform.GetAwaiter().GetResult().Services?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or AggregateException)
        {
            // Nothing was opened that needs closing.
        }
    }
}
