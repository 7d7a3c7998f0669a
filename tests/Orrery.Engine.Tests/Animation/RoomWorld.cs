using Orrery.Engine.Core;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.Tests.Animation;

/// <summary>One scene named "Room" built by the given code, loaded in a fresh world.</summary>
public sealed class RoomWorld : IDisposable
{
    public const float Frame = 1 / 60f;

    /// <param name="beforeLoad">Runs on the new world before the scene loads (to add frame systems).</param>
    public RoomWorld(Action<Scene> build, Action<World>? beforeLoad = null)
    {
        World = new World(new CodeSceneSource().Add("Room", build));
        beforeLoad?.Invoke(World);
        World.Scenes.LoadScene("Room");
    }

    public World World { get; }

    public SceneObject Find(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"no object '{path}'");

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Step(Frame);
    }

    public void Dispose() => World.Dispose();
}
