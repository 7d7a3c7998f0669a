using System.Reflection;
using Orrery.Desktop;
using Orrery.Engine.Audio;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Physics;
using Orrery.Engine.Resources;
using Orrery.Engine.Scenes;

namespace Orrery.Hosting;

/// <summary>
/// The engine services every run has, headless or windowed: the content's scenes and resources,
/// the game's component types, input with pointer events, audio and physics.
/// </summary>
internal static class EngineWiring
{
    /// <summary>The game logic, whose public components scene files name.</summary>
    public const string GameAssemblyName = "Orrery.Game";

    private static bool _gameTypesRegistered;

    /// <summary>Makes the game's components nameable in content files (once per process).</summary>
    public static void RegisterGameTypes()
    {
        if (_gameTypesRegistered) return;
        _gameTypesRegistered = true;
        ContentTypes.Register(Assembly.Load(new AssemblyName(GameAssemblyName)));
    }

    /// <summary>A fresh content library for a start: scenes from its files, resources by path through the same library.</summary>
    public static ISceneSource CreateSceneSource(string contentRoot)
    {
        RegisterGameTypes();
        var library = new ContentLibrary(contentRoot);
        Assets.Provider = new ContentResourceProvider(library);
        return new ContentSceneSource(library);
    }

    /// <summary>Adds the systems in frame order and returns the feed that real devices and scripts give their input to.</summary>
    public static InputFeed InstallSystems(World world, IAudioBackend audio)
    {
        var input = InputState.Of(world);
        // Voices advance at the start of the frame, before pointer events can start new ones.
        world.AddSystem(new AudioSystem(audio));
        Physics2DSystem.Of(world);
        PointerSystem.Install(world);
        return new InputFeed(input);
    }

    public static void UninstallSystems(World world)
    {
        world.GetSystem<AudioSystem>()?.StopAll();
        foreach (var system in world.Systems.ToArray())
            if (system is IDisposable d) d.Dispose();
    }
}
