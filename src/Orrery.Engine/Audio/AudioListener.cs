using Orrery.Engine.Core;

namespace Orrery.Engine.Audio;

/// <summary>
/// The ear of the scene (on the main camera). Sound is not spatial, so the component only marks
/// the place; the listener's volume and pause-all flag are global and belong to the running world.
/// </summary>
public class AudioListener : Behaviour
{
    /// <summary>Scales every source (except those that ignore it), 0..1.</summary>
    public static float volume
    {
        get => AudioSystem.Current?.ListenerVolume ?? 1f;
        set
        {
            if (World.Current is { } w) AudioSystem.For(w).ListenerVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
        }
    }

    /// <summary>Holds every source (except those that ignore it) where it is; sources stay "playing".</summary>
    public static bool pause
    {
        get => AudioSystem.Current?.ListenerPaused ?? false;
        set
        {
            if (World.Current is { } w) AudioSystem.For(w).ListenerPaused = value;
        }
    }
}
