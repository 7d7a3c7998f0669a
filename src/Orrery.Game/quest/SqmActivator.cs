using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Game.Sound;

namespace Orrery.Game.Quest;

/// <summary>
/// An activator bound to one logic behaviour. It refreshes when a checkpoint, an item, a taken
/// hint or the tilt option named by its logic changes, and when its logic refreshes its
/// observers. It releases itself when destroyed and cannot be initialised again afterwards.
/// </summary>
public abstract class SqmActivator : Behaviour, IActivator
{
    public const string AccelerometerKey = nameof(CutomFlag.Accelerometer);

    public SqmLogicBehaviourBase? logicBehaviour;

    [NonSerialized]
    public bool destroyed;

    [NonSerialized]
    public int initCount;

    [NonSerialized]
    public int releaseCount;

    private bool _initialized;
    private Action<bool>? _tiltListener;
    private Options? _tiltOptions;

    public virtual void Init()
    {
        if (Initialized || destroyed) return;
        if (IsNone(logicBehaviour)) logicBehaviour = GetComponent<SqmLogicBehaviourBase>();
        if (IsNone(logicBehaviour))
        {
            Log.Error("Activator has no logic behaviour and none is on its object", this);
            return;
        }
        initCount++;
        logicBehaviour!.Subscribe(this);
        ActivatorNotices.Subscribe(ReactionOnChangeCheckpoint, ReactionOnInventoryItem);
        // Adding the listener calls it at once: a logic that uses the tilt flag refreshes already here.
        _tiltOptions = Options.inst;
        _tiltListener ??= ReactionOnTilt;
        _tiltOptions.useAccelerometer.AddListenerDelegate(_tiltListener);
        _initialized = true;
    }

    public virtual void Release()
    {
        if (!IsNone(logicBehaviour)) logicBehaviour!.Unsubscribe(this);
        releaseCount++;
        ActivatorNotices.Unsubscribe(ReactionOnChangeCheckpoint, ReactionOnInventoryItem);
        if (_tiltListener is not null) _tiltOptions?.useAccelerometer.RemoveListenerDelegate(_tiltListener);
        _tiltOptions = null;
        _initialized = false;
    }

    public virtual void RefreshSelf()
    {
        if (IsNone(logicBehaviour) || ReleaseIfGone()) return;
        RefreshSelfImpl();
    }

    public virtual bool Initialized => _initialized;

    protected abstract void RefreshSelfImpl();

    public virtual void ReactionOnChangeCheckpoint(string key, string val)
    {
        if (ReleaseIfGone() || IsNone(logicBehaviour)) return;
        if (logicBehaviour!.IsKeyUsedHere(key)) RefreshSelf();
    }

    public virtual void ReactionOnInventoryItem(string key)
    {
        if (ReleaseIfGone() || IsNone(logicBehaviour)) return;
        if (logicBehaviour!.IsKeyUsedHere(key)) RefreshSelf();
    }

    private void ReactionOnTilt(bool value)
    {
        if (ReleaseIfGone() || IsNone(logicBehaviour)) return;
        if (logicBehaviour!.IsKeyUsedHere(AccelerometerKey)) RefreshSelf();
    }

    protected override void OnDestroy()
    {
        if (Initialized) Release();
        destroyed = true;
    }

    /// <summary>
    /// The engine sends no destroy notice to a component whose object was never switched on, so
    /// an activator initialised on such an object would stay subscribed after its scene is gone
    /// (the tilt option lives for the whole run). It releases itself at the first notice instead.
    /// </summary>
    private bool ReleaseIfGone()
    {
        if (!IsDestroyed) return false;
        if (!destroyed)
        {
            if (Initialized) Release();
            destroyed = true;
        }
        return true;
    }
}
