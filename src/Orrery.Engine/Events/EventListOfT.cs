namespace Orrery.Engine.Events;

/// <summary>A designer-bound event with one argument (bool, text, number or vector) that calls may pass through.</summary>
public sealed class EventList<T> : EventListBase
{
    private readonly List<Action<T>> _listeners = [];

    public override Type? ArgumentType => typeof(T);

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T argument)
    {
        InvokePersistent(argument);
        foreach (var l in _listeners.ToArray()) l(argument);
    }
}
