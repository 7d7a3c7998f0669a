using Orrery.Engine.Diagnostics;

namespace Orrery.Game.Quest;

/// <summary>And / Or over other logic behaviours, in array order, stopping as soon as the outcome is known.</summary>
public class SqmLogicBehavioursSet : SqmLogicBehaviourBase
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

    public OperationMode operationMode = OperationMode.And;
    public LogicMode logicMode = LogicMode.AsIs;
    public SqmLogicBehaviourBase?[]? logicBehaviours;

    private bool _evaluating;
    private bool _checked;

    /// <summary>An empty set yields false with And and true with Or, whatever the logic mode.</summary>
    public override bool CalcLogicResult()
    {
        CheckOnce();
        // A set that contains itself, directly or through other sets, would recurse without end
        // and take the process down; it is reported and reads as false instead.
        if (_evaluating)
        {
            Log.Error("logicBehaviours contains the set itself", this);
            return false;
        }
        _evaluating = true;
        try
        {
            var members = logicBehaviours ?? [];
            bool c;
            switch (operationMode)
            {
                case OperationMode.And:
                    c = true;
                    foreach (var m in members)
                    {
                        if (IsNone(m) || m!.CalcLogicResult()) continue;
                        c = false;
                        break;
                    }
                    break;
                case OperationMode.Or:
                    c = false;
                    foreach (var m in members)
                    {
                        if (IsNone(m) || !m!.CalcLogicResult()) continue;
                        c = true;
                        break;
                    }
                    break;
                default:
                    throw new NotImplementedException("OperationMode " + operationMode);
            }
            if (members.Length == 0) return !c;
            return logicMode == LogicMode.InverseOperationResult ? !c : c;
        }
        finally
        {
            _evaluating = false;
        }
    }

    public override bool IsKeyUsedHere(string key)
    {
        CheckOnce();
        if (_evaluating) return false;
        _evaluating = true;
        try
        {
            foreach (var m in logicBehaviours ?? [])
                if (!IsNone(m) && m!.IsKeyUsedHere(key)) return true;
            return false;
        }
        finally
        {
            _evaluating = false;
        }
    }

    /// <summary>
    /// Runs the authoring check once, when the scene loads (or at the first evaluation of a set made
    /// in code), so a set written without its member list takes its object's other behaviours, and
    /// one that still has none says so instead of silently reading as empty.
    /// </summary>
    public void CheckOnce()
    {
        if (_checked) return;
        _checked = true;
        OnValidate();
        if (logicBehaviours is { Length: 0 })
            Log.Warning("logicBehaviours is empty: the set always reads " + (operationMode == OperationMode.And ? "false" : "true")
                + "; name its members or put them on the same object", this);
    }

    /// <summary>
    /// Authoring check, run when the configuration is edited: an absent member list takes every
    /// other logic behaviour of the same object; missing or repeated members are reported.
    /// </summary>
    public void OnValidate()
    {
        logicBehaviours ??= [.. GetComponents<SqmLogicBehaviourBase>().Where(b => !ReferenceEquals(b, this))];
        if (logicBehaviours.Length == 0) return;
        var seen = new HashSet<SqmLogicBehaviourBase>(ReferenceEqualityComparer.Instance);
        foreach (var m in logicBehaviours)
        {
            if (IsNone(m) || !seen.Add(m!))
            {
                Log.Error("logicBehaviours contains duplicates or NULLs", this);
                return;
            }
        }
    }
}
