using Orrery.Engine.Animation;

namespace Orrery.Game.Quest;

/// <summary>
/// Sets an integer animator parameter from conditions of its own: every state whose condition
/// holds writes its value in list order, so the last one that holds wins; when none holds the
/// parameter keeps its value. It does not listen to the tilt option.
/// </summary>
public class SqmActivatorAnim : SqmScript, IActivator
{
    public Animator? anim;
    public string stateName = "";
    public List<AnimStateInfo> states = [];

    private bool _initialized;

    public bool Initialized => _initialized;

    public void Init()
    {
        if (_initialized) return;
        ActivatorNotices.Subscribe(ReactionOnChangeCheckpoint, ReactionOnInventoryItem);
        _initialized = true;
    }

    public void Release()
    {
        ActivatorNotices.Unsubscribe(ReactionOnChangeCheckpoint, ReactionOnInventoryItem);
        _initialized = false;
    }

    public void RefreshSelf()
    {
        if (ReleaseIfGone() || !SceneObject.ActiveInHierarchy) return;
        foreach (var state in states) state.RefreshSelf(this);
    }

    protected override void OnEnable() => RefreshSelf();

    public void ReactionOnChangeCheckpoint(string key, string val) => RefreshStatesUsing(key);

    public void ReactionOnInventoryItem(string key) => RefreshStatesUsing(key);

    private void RefreshStatesUsing(string key)
    {
        if (ReleaseIfGone() || !SceneObject.ActiveInHierarchy) return;
        foreach (var state in states)
            if (state.IsKeyUsedHere(key)) state.RefreshSelf(this);
    }

    protected override void OnDestroy()
    {
        if (_initialized) Release();
    }

    /// <summary>A component on an object that was never switched on gets no destroy notice; it lets go at the first notice instead.</summary>
    private bool ReleaseIfGone()
    {
        if (!IsDestroyed) return false;
        if (_initialized) Release();
        return true;
    }

    /// <summary>One candidate value of the parameter with the conditions under which it is written.</summary>
    public class AnimStateInfo
    {
        public enum OperationMode
        {
            And = 0,
            Or = 1,
        }

        public enum LogicMode
        {
            AsIs = 0,
            InverseOperationResult = 1,
        }

        public int stateVal;
        public OperationMode operation = OperationMode.And;
        public List<CheckStateLogicPair> paramPairs = [];
        public LogicMode logicMode = LogicMode.AsIs;

        private HashSet<string>? _keys;

        public bool IsKeyUsedHere(string key)
        {
            _keys ??= [.. paramPairs.Select(p => p.stateKey).Where(k => k is not null)];
            return key is not null && _keys.Contains(key);
        }

        /// <summary>And: all pairs hold (empty: true); Or: some pair holds (empty: false); both stop as soon as the outcome is known.</summary>
        public bool CalcLogicResult(object? logErrorObj) => operation switch
        {
            OperationMode.And => CheckStateLogicPair.All(paramPairs, logErrorObj),
            OperationMode.Or => CheckStateLogicPair.Any(paramPairs, logErrorObj),
            _ => throw new NotImplementedException("OperationMode " + operation),
        };

        public virtual void RefreshSelf(SqmActivatorAnim actAnim)
        {
            var r = CalcLogicResult(actAnim);
            if (logicMode == LogicMode.InverseOperationResult) r = !r;
            if (!r || IsNone(actAnim.anim)) return;
            if (actAnim.anim!.GetInteger(actAnim.stateName) != stateVal) actAnim.anim.SetInteger(actAnim.stateName, stateVal);
        }
    }
}
