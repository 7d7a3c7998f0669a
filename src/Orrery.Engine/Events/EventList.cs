/*
 * Pairs the inherited bound calls with parameterless run-time listeners, raising both through
 * Invoke.
 */
namespace Orrery.Engine.Events;

/// <summary>A designer-bound event without an argument.</summary>
public sealed class EventList : EventListBase
{
    private readonly List<Action> _listeners = [];

    public override Type? ArgumentType => null;

    public void AddListener(Action listener) => _listeners.Add(listener);
    /// <summary>
    /// Drops one matching entry, so a listener added twice still runs once.
    /// </summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        InvokePersistent(null);
        // Iterates a copy, so listeners may add or remove listeners mid-raise; changes apply next
        // time.
        foreach (var l in _listeners.ToArray()) l();
    }
}
