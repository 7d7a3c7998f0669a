using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Game.Quest;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// A group of knobs that is unlocked while all of its knobs are. It follows its knobs and tells its
/// own observers only when the combined state flips, so an activator bound to it switches once.
/// </summary>
/// <remarks>
/// Knob sets keep no solved flag of their own: their progress is the knobs' stored angles, kept
/// under the scene's name (the <see cref="PuzzleKey"/>) followed by each knob's id.
/// </remarks>
public class RotationalLocksSet : SqmLogicBehaviourBase, IActivator, ISolvablePuzzle
{
    public RotationalLock?[] locks = [];

    /// <summary>The combined state last reported: true while any knob is locked.</summary>
    [NonSerialized] public bool lastLockState = true;

    private bool _initialized;
    private bool _checked;

    public bool Initialized => _initialized;

    /// <summary>True while any knob is locked.</summary>
    public bool IsLocked
    {
        get
        {
            foreach (var knob in locks ?? [])
                if (!IsNone(knob) && knob!.IsLocked) return true;
            return false;
        }
    }

    protected override void Start() => InitSet();

    protected override void OnDestroy()
    {
        if (_initialized) ReleaseSet();
    }

    void IActivator.Init() => InitSet();

    void IActivator.RefreshSelf() => RefreshSet();

    void IActivator.Release() => ReleaseSet();

    public override bool CalcLogicResult()
    {
        if (!_initialized) InitSet();
        return !lastLockState;
    }

    public override bool IsKeyUsedHere(string key) => false;

    /// <summary>Turns every locked knob to its unlock angle at once.</summary>
    public void Unlock()
    {
        if (!_initialized) return;
        foreach (var knob in Knobs()) knob.Unlock();
    }

    private void InitSet()
    {
        if (_initialized) return;
        CheckLocks();
        lastLockState = false;
        foreach (var knob in Knobs())
        {
            knob.Subscribe(this);
            knob.Initialize(false);
            lastLockState |= knob.IsLocked;
        }
        _initialized = true;
    }

    private void RefreshSet()
    {
        if (lastLockState == IsLocked) return;
        lastLockState = !lastLockState;
        RefreshObserversDirect();
    }

    private void ReleaseSet()
    {
        foreach (var knob in Knobs()) knob.Unsubscribe(this);
    }

    /// <summary>The knobs that exist, in order.</summary>
    protected IEnumerable<RotationalLock> Knobs()
    {
        foreach (var knob in locks ?? [])
            if (!IsNone(knob)) yield return knob!;
    }

    private void CheckLocks()
    {
        if (_checked) return;
        _checked = true;
        if (locks is null || locks.Length == 0)
            Log.Error($"{GetType().Name}: 'locks' is empty; the set counts as unlocked", this);
        else
            for (var i = 0; i < locks.Length; i++)
                if (IsNone(locks[i])) Log.Error($"{GetType().Name}: 'locks' element {i} is none; the set follows the other knobs", this);
        CheckConfiguration();
    }

    /// <summary>Further checks of a derived set, made once when the set starts.</summary>
    protected virtual void CheckConfiguration() { }

    /// <summary>Stores every knob's angle (a knob stores on its own only at the end of a drag and when switched off).</summary>
    protected void StoreAngles()
    {
        foreach (var knob in Knobs()) knob.StoreAngle();
    }

    // ---- solve contract ----

    public string PuzzleKey => Knobs().FirstOrDefault()?.StorePrefix ?? Utils.ActiveSceneName;

    public bool IsSolved => Knobs().All(k => k.IsStoredAngleValid());

    public virtual bool SolvableByHint => false;

    void ISolvablePuzzle.SolvePuzzle() => SolveForTools();

    /// <summary>What the solve contract runs: every knob turned into its window and its angle stored.</summary>
    protected virtual void SolveForTools()
    {
        if (IsSolved) return;
        InitSet();
        Unlock();
        StoreAngles();
    }
}
