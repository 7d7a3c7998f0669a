using Orrery.Engine.Content;
using Orrery.Game.Quest;

namespace Orrery.Game.Tests.Behaviours;

/// <summary>The scenes under Scenes/Motion, loaded from their files as the game loads a room.</summary>
internal static class MotionRoom
{
    public static readonly string ContentPath = Path.Combine(AppContext.BaseDirectory, "Scenes", "Motion");

    public static GameWorld Load(string scene, out ContentLibrary library)
    {
        ContentTypes.Register(typeof(SimpleQuest).Assembly);
        ContentTypes.Register(typeof(MotionRoom).Assembly);
        library = new ContentLibrary(ContentPath);
        var game = new GameWorld(new ContentSceneSource(library), resources: new ContentResourceProvider(library));
        game.Load(scene);
        return game;
    }
}
