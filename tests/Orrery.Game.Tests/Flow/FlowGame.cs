using Orrery.Engine.Core;
using Orrery.Engine.Prefs;
using Orrery.Engine.Scenes;
using Orrery.Game.Flow;
using Orrery.Game.Sound;

namespace Orrery.Game.Tests.Flow;

/// <summary>A <see cref="GameWorld"/> that also starts from clean scene-flow and sound statics.</summary>
internal sealed class FlowGame : IDisposable
{
    public FlowGame(ISceneSource source, string? firstScene = null, IPreferenceStore? store = null)
    {
        ResetStatics();
        Game = new GameWorld(source, null, store);
        if (firstScene is not null) Game.Load(firstScene);
    }

    public GameWorld Game { get; }
    public World World => Game.World;
    public Scene ActiveScene => Game.ActiveScene;

    public void Load(string sceneName) => Game.Load(sceneName);

    public void Frames(int count = 1) => Game.Frames(count);

    /// <summary>Steps frames until the condition holds; the number of frames it took, or fails after the limit.</summary>
    public int FramesUntil(Func<bool> condition, int limit = 600)
    {
        for (var i = 1; i <= limit; i++)
        {
            World.Step(GameWorld.Step);
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException($"the condition did not hold within {limit} frames");
    }

    /// <summary>Every object of the persistent scene and the loaded scenes, switched-off ones included.</summary>
    public IEnumerable<SceneObject> AllObjects() =>
        World.Scenes.LoadedScenes.Append(World.Scenes.PersistentScene)
            .SelectMany(s => s.GetRootObjects())
            .SelectMany(r => r.Transform.SelfAndDescendants(true));

    public void Dispose()
    {
        Game.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        FlowStatics.ResetForNewWorld();
        SoundStatics.ResetForNewWorld();
    }
}
