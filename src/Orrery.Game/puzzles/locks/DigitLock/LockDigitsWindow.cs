using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Rendering;
using Orrery.Engine.Routines;
using Orrery.Game.Quest;
using Orrery.Game.Sound;
using Orrery.Game.Util;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// A code lock: a window with a row of digit rollers. Its logic result is true while the digits
/// shown are the combination; a right combination blocks the rollers at once and tells the
/// observers after <see cref="unlockDelay"/>, a wrong one tells them at every change. The result
/// is not latched: the observers remember the opening (typically by writing a checkpoint).
/// </summary>
/// <remarks>
/// Both a logic behaviour and an activator, so the scene's logic initialises and refreshes it.
/// With <see cref="saveInPrefs"/> roller i is stored under "m_DGITLOCK_" + <see cref="prefsKey"/> + i;
/// with <see cref="resetOnEnable"/> (the default) the stored digits are never shown again, so a
/// lock whose digits should survive a visit turns that off.
/// </remarks>
public class LockDigitsWindow : SqmLogicBehaviourBase, ISpritesProvider, IActivator, ISolvablePuzzle
{
    public const string PREFIX_FOR_SERIALIZATION = nameof(SERIALIZATION_PREFIX.m_DGITLOCK_);

    /// <summary>Plays its random clip "tick" whenever a dragged roller shows another digit.</summary>
    public PlaySound? snd;

    public float unlockDelay = 0.5f;
    public bool resetOnEnable = true;
    public bool saveInPrefs;
    public string prefsKey = "";
    public List<int> trueCombination = [];
    public List<int> defCombination = [];
    public List<Sprite> digits = [];
    public List<LockDigitRoller?> rollers = [];
    public bool blockInputOnTrueCombination = true;
    public SceneObject? uiBlocker;

    [NonSerialized]
    public List<int> combination = [];

    private bool _initialized;
    private bool _notifying;

    public bool Initialized => _initialized;

    public IReadOnlyList<Sprite> Sprites => digits;

    // ---- the solve contract: the lock keeps no solved flag, its observers remember the opening ----

    public string PuzzleKey => PREFIX_FOR_SERIALIZATION + prefsKey;

    public bool IsSolved => IsCombinationRight();

    public bool SolvableByHint => false;

    void ISolvablePuzzle.SolvePuzzle()
    {
        Init();
        if (IsCombinationRight()) return;
        SetCombination(trueCombination);
        SaveCombination();
        if (IsActiveHere) CheckCombination();
        else RefreshObserversDirect();
    }

    // ---- activator ----

    public void Init()
    {
        if (_initialized) return;
        rollers ??= [];
        defCombination ??= [];
        trueCombination ??= [];
        if (defCombination.Count == 0) defCombination = [.. rollers.Select(_ => 0)];
        for (var i = 0; i < rollers.Count; i++)
        {
            var roller = rollers[i];
            if (IsNone(roller)) continue;
            roller!.window = this;
            if (roller.rollerNum == -1) roller.rollerNum = i;
        }
        ReportConfiguration();
        LoadCombination();
        _initialized = true;
    }

    public void Release()
    {
    }

    /// <summary>A check; while this lock is telling its observers, the scene-wide refresh that may cause comes back here and is ignored.</summary>
    public void RefreshSelf()
    {
        if (_notifying) return;
        CheckCombination();
    }

    // ---- logic ----

    public override bool CalcLogicResult()
    {
        Init();
        return IsCombinationRight();
    }

    public override bool IsKeyUsedHere(string key) => false;

    /// <summary>
    /// A lock nobody observes would make the base refresh the whole scene, which refreshes this
    /// lock again: guarded, so a lock without observers cannot recurse without end.
    /// </summary>
    public override void RefreshObserversDirect()
    {
        if (_notifying) return;
        _notifying = true;
        try
        {
            base.RefreshObserversDirect();
        }
        finally
        {
            _notifying = false;
        }
    }

    // ---- combination ----

    public void LoadCombination()
    {
        var loaded = new List<int>(defCombination);
        if (saveInPrefs)
        {
            for (var i = 0; i < loaded.Count; i++)
                loaded[i] = Utils.GetProgress(i.ToString(System.Globalization.CultureInfo.InvariantCulture), PuzzleKey, loaded[i]);
        }
        SetCombination(loaded);
    }

    /// <summary>Shows the digits on the rollers; it neither saves nor checks.</summary>
    public void SetCombination(List<int>? combArr)
    {
        combArr ??= [];
        combination.Clear();
        for (var i = 0; i < rollers.Count; i++)
        {
            // A shorter list was reported at initialisation; its missing digits read as 0.
            var value = i < combArr.Count ? combArr[i] : 0;
            combination.Add(value);
            if (!IsNone(rollers[i])) rollers[i]!.curNumber = value;
        }
    }

    public void SaveCombination()
    {
        if (!saveInPrefs) return;
        for (var i = 0; i < combination.Count; i++)
            Utils.SetProgress(i.ToString(System.Globalization.CultureInfo.InvariantCulture), PuzzleKey, combination[i]);
    }

    public void ConfirmOnNumberChange(int rollerNum, int newValue)
    {
        if (rollerNum < 0 || rollerNum >= combination.Count)
        {
            Log.Error($"LockDigitsWindow: roller number {rollerNum} has no entry in 'combination' ({combination.Count} rollers)", this);
            return;
        }
        combination[rollerNum] = newValue;
        SaveCombination();
        CheckCombination();
    }

    public bool IsCombinationRight()
    {
        if (combination.Count != trueCombination.Count) return false;
        for (var i = 0; i < combination.Count; i++)
            if (combination[i] != trueCombination[i]) return false;
        return true;
    }

    public void CheckCombination()
    {
        if (!IsActiveHere) return;
        if (IsCombinationRight()) StartRoutine(CallEventDelayed());
        else RefreshObserversDirect();
    }

    public IEnumerator<Wait?> CallEventDelayed()
    {
        if (blockInputOnTrueCombination) BlockInput(true);
        yield return Wait.Seconds(unlockDelay);
        RefreshObserversDirect();
    }

    public void BlockInput(bool value)
    {
        KestrelUtils.ControllActive(uiBlocker, value);
        foreach (var roller in rollers)
            if (!IsNone(roller)) roller!.isBlocked = value;
    }

    /// <summary>True once the rollers are blocked by a right combination.</summary>
    public bool IsInputBlocked => rollers.Any(r => !IsNone(r) && r!.isBlocked);

    // ---- lifecycle ----

    protected override void Awake() => Init();

    protected override void OnEnable()
    {
        if (resetOnEnable)
        {
            SetCombination(defCombination);
            BlockInput(false);
        }
        CheckCombination();
    }

    protected override void OnDisable() => SaveCombination();

    private bool IsActiveHere => Enabled && SceneObject.ActiveInHierarchy;

    /// <summary>
    /// A lock wired wrongly in its scene file stays usable as far as it can: each mistake is
    /// reported once, naming the field, and the lock goes on without the missing part.
    /// </summary>
    private void ReportConfiguration()
    {
        for (var i = 0; i < rollers.Count; i++)
            if (IsNone(rollers[i])) Log.Error($"LockDigitsWindow: 'rollers' entry {i} is missing; that place of the code cannot be turned", this);
        if (defCombination.Count != rollers.Count)
            Log.Error($"LockDigitsWindow: 'defCombination' has {defCombination.Count} entries for {rollers.Count} rollers; a missing digit starts at 0", this);
        if (trueCombination.Count != rollers.Count)
            Log.Error($"LockDigitsWindow: 'trueCombination' has {trueCombination.Count} entries for {rollers.Count} rollers; the lock can never open", this);
        for (var i = 0; i < rollers.Count; i++)
        {
            var count = IsNone(rollers[i]) ? digits.Count : rollers[i]!.Sprites.Count;
            if (count == 0)
            {
                Log.Error($"LockDigitsWindow: roller {i} has no pictures ('digits' is empty); it cannot turn", this);
                continue;
            }
            if (i < trueCombination.Count && (trueCombination[i] < 0 || trueCombination[i] >= count))
                Log.Error($"LockDigitsWindow: 'trueCombination' entry {i} is {trueCombination[i]}, outside 0..{count - 1}; the lock can never open", this);
            if (i < defCombination.Count && (defCombination[i] < 0 || defCombination[i] >= count))
                Log.Error($"LockDigitsWindow: 'defCombination' entry {i} is {defCombination[i]}, outside 0..{count - 1}", this);
        }
    }
}
