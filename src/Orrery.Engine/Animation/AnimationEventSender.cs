using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;

namespace Orrery.Engine.Animation;

/// <summary>Delivers a player's animation events to the components of its object; a call nobody takes is reported once.</summary>
internal sealed class AnimationEventSender(Component player)
{
    private readonly HashSet<(AnimationClip, string)> _reported = [];

    public void Send(AnimationClip clip, AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.functionName) || player.IsDestroyed) return;
        var received = MethodCaller.SendMessage(player.SceneObject, e.functionName, e.stringParameter ?? "");
        if (received == 0 && _reported.Add((clip, e.functionName)))
            Log.Warning($"Animation event '{e.functionName}' of clip '{clip.Name}' has no receiver", player);
    }
}
