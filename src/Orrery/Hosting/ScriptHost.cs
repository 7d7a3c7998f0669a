/*
 * Passes each script request on to the GameHost it wraps and keeps no world, store or feed of its
 * own, so a script carries on after a restart has replaced them.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Scripting;

namespace Orrery.Hosting;

/// <summary>A script's view of the running game: the host's current world, store and input, across restarts.</summary>
internal sealed class ScriptHost : IScriptHost
{
    private readonly GameHost _host;
    private readonly FeedScriptInput _input;

    public ScriptHost(GameHost host)
    {
        _host = host;
        // The feed is looked up on each call, because every start installs a new one.
        _input = new FeedScriptInput(() => _host.Feed);
    }

    public World World => _host.World;

    public IPreferenceStore Store => _host.Store;

    public IScriptInput Input => _input;

    public Vector2? Locate(ScriptTarget target, out string? problem) => TargetLocator.Locate(_host.World, target, out problem);

    public void Screenshot(string path) => _host.Backend.RequestScreenshot(path);

    public void Restart() => _host.Restart();
}
