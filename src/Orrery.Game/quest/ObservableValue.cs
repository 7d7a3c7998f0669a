using Orrery.Engine.Prefs;

namespace Orrery.Game.Quest;

/// <summary>
/// A value with listeners, optionally mirrored in the preference store under <see cref="prefName"/>.
/// A write that changes the value stores it and notifies; an equal write does nothing. A listener
/// is called once at once when it is added.
/// </summary>
public class ObservableValue<T>
{
    public string prefName = "";
    public List<IValueListener<T>> listeners = [];
    public Action<T>? listenerDelegate;
    public Func<string, T> loadFromPrefsDelegate;
    public Action<string, T> saveToPrefsDelegate;

    private T _value = default!;

    public ObservableValue(Func<string, T> loadFromPrefsDelegate, Action<string, T> saveToPrefsDelegate)
    {
        this.loadFromPrefsDelegate = loadFromPrefsDelegate;
        this.saveToPrefsDelegate = saveToPrefsDelegate;
    }

    /// <summary>Starts from what the store holds under prefName, else from initValue; nobody is told.</summary>
    public ObservableValue(Func<string, T> loadFromPrefsDelegate, Action<string, T> saveToPrefsDelegate, string prefName, T initValue)
        : this(loadFromPrefsDelegate, saveToPrefsDelegate)
    {
        this.prefName = prefName ?? "";
        if (!Load()) _value = initValue;
    }

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            Save();
            NotifyAll();
        }
    }

    public static implicit operator T(ObservableValue<T> observable) => observable.Value;

    /// <summary>Adopts a preference key; a stored value is loaded and announced.</summary>
    public bool InitByPref(string prefName)
    {
        this.prefName = prefName ?? "";
        if (!Load()) return false;
        NotifyAll();
        return true;
    }

    public void AddListenerDelegate(Action<T> callback)
    {
        listenerDelegate += callback;
        callback(_value);
    }

    public void RemoveListenerDelegate(Action<T> callback) => listenerDelegate -= callback;

    public void AddListener(IValueListener<T> listener)
    {
        if (listeners.Contains(listener)) return;
        listeners.Add(listener);
        listener.OnValueChanged(this);
    }

    public void RemoveListener(IValueListener<T> listener) => listeners.Remove(listener);

    /// <summary>
    /// Gives the listeners of components that are gone their notice now, so that they let go of the
    /// value (an activator releases itself at its first notice), and drops any that do not. A
    /// component whose object was never switched on gets no destroy notice to unsubscribe with, and
    /// a value that lives for the whole run would otherwise keep it, and its unloaded scene, alive.
    /// </summary>
    public void ReleaseDestroyedListeners()
    {
        foreach (var listener in listeners.ToArray())
        {
            if (listener is Engine.Core.EngineObject { IsDestroyed: true }) listener.OnValueChanged(this);
        }
        listeners.RemoveAll(l => l is Engine.Core.EngineObject { IsDestroyed: true });
        if (listenerDelegate is null) return;
        foreach (var callback in listenerDelegate.GetInvocationList())
        {
            if (callback.Target is not Engine.Core.EngineObject { IsDestroyed: true }) continue;
            ((Action<T>)callback)(_value);
            listenerDelegate -= (Action<T>)callback;
        }
    }

    /// <summary>Reads the stored value without telling anyone; false when not persisted or nothing is stored.</summary>
    public bool Load()
    {
        if (string.IsNullOrEmpty(prefName) || !Prefs.HasKey(prefName)) return false;
        _value = loadFromPrefsDelegate(prefName);
        return true;
    }

    public void Save()
    {
        if (!string.IsNullOrEmpty(prefName)) saveToPrefsDelegate(prefName, _value);
    }

    /// <summary>Object listeners in order, then the callbacks in order of addition.</summary>
    private void NotifyAll()
    {
        foreach (var listener in listeners.ToArray()) listener.OnValueChanged(this);
        listenerDelegate?.Invoke(_value);
    }

    /// <summary>Bools are stored as integers: 1 for true, 0 for false; any value other than 0 reads as true.</summary>
    public static bool GetBoolPref(string key) => Prefs.GetInt(key, 0) != 0;

    public static void SetBoolPref(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    public override string ToString() => _value?.ToString() ?? "";
}
