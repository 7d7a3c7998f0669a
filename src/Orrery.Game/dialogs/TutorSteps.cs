using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Prefs;
using Orrery.Game.Quest;
using Orrery.Game.Util;

namespace Orrery.Game.Dialogs;

/// <summary>
/// The tutorial of a room: an ordered list of steps, each showing its own objects (pointers,
/// texts, goals) while it is current and hiding them otherwise. The current step's id is stored
/// under <see cref="CurrentIdPrefName"/>, so the room shows the same step again after a restart.
/// Moving between steps works only while the tutorial runs (the question's checkpoint
/// <see cref="TutorAsk.inTutorCheckPoint"/> reads "True").
/// </summary>
public class TutorSteps : KestrelScript
{
    public const string CurrentIdPrefName = "TutorCurrId";

    /// <summary>One step: its id and the objects shown while it is current.</summary>
    [Serializable]
    public class Step
    {
        public string id = "";
        public SceneObject?[] controllActive = [];

        /// <summary>The step's position in the list, set on first use.</summary>
        [NonSerialized] public int num;
    }

    private static TutorSteps? _inst;

    /// <summary>The steps of the active room, if it has any.</summary>
    public static TutorSteps? inst => IsNone(_inst) ? null : _inst;

    [Serialized] private List<Step> _stepsList = [];
    [NonSerialized] private bool _stepsListIsIdexed;
    [NonSerialized] private Dictionary<string, Step>? _stepsDict;

    /// <summary>The current step, or none.</summary>
    [NonSerialized] public Step? curr;

    public List<Step> stepsList
    {
        get
        {
            if (!_stepsListIsIdexed) Number();
            return _stepsList;
        }
    }

    public Dictionary<string, Step> stepsDict
    {
        get
        {
            if (_stepsDict is not null) return _stepsDict;
            Number();
            var dict = new Dictionary<string, Step>(StringComparer.Ordinal);
            foreach (var step in _stepsList)
            {
                if (step is null) continue;
                if (!dict.TryAdd(step.id ?? "", step))
                    Log.Warning("Cant add Tutor step with id '" + step.id + "' because its id is allredy used!", this);
            }
            _stepsDict = dict;
            return dict;
        }
    }

    private void Number()
    {
        _stepsList ??= [];
        for (var i = 0; i < _stepsList.Count; i++)
            if (_stepsList[i] is { } step) step.num = i;
        _stepsListIsIdexed = true;
    }

    protected override void Awake()
    {
        if (inst is { } other && !ReferenceEquals(other, this))
        {
            Log.Warning($"A second tutorial in the room is ignored: '{other.Name}' already runs the steps", this);
            return;
        }
        _inst = this;
        var stored = Prefs.GetString(CurrentIdPrefName, "");
        if (!string.IsNullOrEmpty(stored))
        {
            if (stepsDict.TryGetValue(stored, out var step))
            {
                Apply(step);
                return;
            }
            Log.Warning("Can't find tutor step with id '" + stored + "'", this);
        }
        Apply(null);
    }

    protected override void Start()
    {
        if (ReferenceEquals(_inst, this)) TutorAsk.inst?.AskIfNotAsked();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_inst, this)) _inst = null;
        else Log.Warning("A tutorial that was not the room's one is going away", this);
    }

    /// <summary>True while the tutorial runs in this room.</summary>
    public bool IsNeedToWork()
    {
        var key = TutorAsk.inst?.InTutorCheckPoint ?? TutorAsk.DefaultInTutorCheckPoint;
        return CheckpointManager.GetLocalSceneCheckPoint(key, this) == CheckStatePair.TrueText;
    }

    public bool IsStepIs(string id) => IsNeedToWork() && curr is not null && curr.id == id;

    public void SetCurrent(string id)
    {
        if (!IsNeedToWork()) return;
        if (stepsDict.TryGetValue(id ?? "", out var step)) Apply(step);
        else Log.Warning("Cant set step with id '" + id + "'.", this);
    }

    public void Increase()
    {
        if (!IsNeedToWork()) return;
        var list = stepsList;
        if (list.Count == 0) return;
        var target = curr is null ? 1 : curr.num + 1;
        Apply(list[Math.Min(target, list.Count - 1)]);
    }

    public void Decrease()
    {
        if (!IsNeedToWork()) return;
        var list = stepsList;
        if (list.Count == 0) return;
        var target = curr is null ? -1 : curr.num - 1;
        Apply(list[Math.Clamp(target, 0, list.Count - 1)]);
    }

    /// <summary>Hides the objects of the current step (of every step when there is none) and shows those of the new one, which becomes current and is stored.</summary>
    public void Apply(Step? newStep)
    {
        // None is never "the current step": applying it is how every step's objects get hidden.
        if (newStep is not null && ReferenceEquals(newStep, curr)) return;
        if (curr is not null) SetShown(curr, false);
        else foreach (var step in stepsList) if (step is not null) SetShown(step, false);
        if (newStep is null) return;
        SetShown(newStep, true);
        curr = newStep;
        Prefs.SetString(CurrentIdPrefName, newStep.id ?? "");
    }

    private static void SetShown(Step step, bool shown)
    {
        foreach (var obj in step.controllActive ?? []) KestrelUtils.ControllActive(obj, shown);
    }

    internal static void ResetStatics() => _inst = null;
}
