namespace Orrery.Engine.Core;

/// <summary>
/// An engine service that takes part in the frame loop (physics, pointer input, rendering).
/// Each hook runs at its place in the frame order documented on <see cref="Component"/>.
/// </summary>
public interface IFrameSystem
{
    /// <summary>One fixed physics step of game time.</summary>
    void FixedStep(float fixedDeltaTime) { }

    /// <summary>Reads input and raises pointer events, before Update.</summary>
    void PointerPhase() { }

    /// <summary>Draws the frame, after LateUpdate.</summary>
    void Render() { }

    /// <summary>A scene is about to be unloaded (its objects still exist).</summary>
    void SceneUnloading(Scenes.Scene scene) { }

    /// <summary>A scene will be switched to soon: the system may start getting it ready and adds its work to the preparation.</summary>
    void ScenePreparing(Scenes.ScenePreparation preparation) { }
}
