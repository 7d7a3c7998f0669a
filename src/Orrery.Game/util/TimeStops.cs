using System.Runtime.CompilerServices;
using Orrery.Engine.Core;

namespace Orrery.Game.Util;

/// <summary>
/// Game time is stopped by more than one thing at a time (the fade of a scene change, the options
/// window): each stops and lets go through here. The first to stop it remembers the pace it ran
/// at, and time runs again only when the last one lets go, so one of them cannot restart time
/// under another, nor remember the other's stop as the pace to go back to.
/// </summary>
public static class TimeStops
{
    private sealed class Holds
    {
        public readonly List<Component> Holders = [];
        public float Running = 1f;
    }

    // Per world, so that a world that ends with time stopped leaves nothing behind for the next.
    private static readonly ConditionalWeakTable<World, Holds> ByWorld = new();

    /// <summary>Stops game time for <paramref name="owner"/>; the time scale from before the first of the current stops.</summary>
    public static float Stop(Component owner)
    {
        if (World.Current is not { } world)
        {
            Time.TimeScale = 0f;
            return 1f;
        }
        var holds = ByWorld.GetOrCreateValue(world);
        holds.Holders.RemoveAll(h => h.IsDestroyed);
        if (holds.Holders.Count == 0) holds.Running = Time.TimeScale;
        if (!holds.Holders.Contains(owner)) holds.Holders.Add(owner);
        Time.TimeScale = 0f;
        return holds.Running;
    }

    /// <summary><paramref name="owner"/> lets go; unless another still holds game time, it runs at <paramref name="timeScale"/>.</summary>
    public static void Release(Component owner, float timeScale)
    {
        if (World.Current is { } world && ByWorld.TryGetValue(world, out var holds))
        {
            holds.Holders.Remove(owner);
            holds.Holders.RemoveAll(h => h.IsDestroyed);
            if (holds.Holders.Count > 0) return;
        }
        Time.TimeScale = timeScale;
    }
}
