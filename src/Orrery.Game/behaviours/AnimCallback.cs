using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;

namespace Orrery.Game.Behaviours;

/// <summary>
/// Turns named animation events into event lists: a clip's event calls <see cref="Call"/> with a
/// name, and the pair of that name runs its list. Lets a clip say "the lid is open now" to
/// whatever the scene wires up, without code on the animated object.
/// </summary>
public class AnimCallback : Behaviour
{
    /// <summary>One named event list.</summary>
    public sealed class CallbackPair
    {
        public string name = "";
        public EventList onCallbackCall = new();
    }

    public List<CallbackPair> callbackList = [new CallbackPair { name = "end" }];

    private Dictionary<string, EventList>? _byName;

    /// <summary>Called by animation events with the pair's name as the text argument.</summary>
    public void Call(string callbackKey)
    {
        _byName ??= BuildMap();
        if (callbackKey is not null && _byName.TryGetValue(callbackKey, out var list))
        {
            list.Invoke();
            return;
        }
        Log.Warning("Can't find callback with key '" + callbackKey + "'", this);
    }

    private Dictionary<string, EventList> BuildMap()
    {
        var map = new Dictionary<string, EventList>(StringComparer.Ordinal);
        foreach (var pair in callbackList)
        {
            if (pair is null) continue;
            // Names are meant to be unique; of two with one name the first answers.
            map.TryAdd(pair.name ?? "", pair.onCallbackCall);
        }
        return map;
    }
}
