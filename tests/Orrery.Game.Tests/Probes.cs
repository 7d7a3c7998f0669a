using Orrery.Game.Quest;

namespace Orrery.Game.Tests;

/// <summary>A logic behaviour with a settable result that counts how often it is evaluated.</summary>
public sealed class ProbeLogic : SqmLogicBehaviourBase
{
    public bool result;
    public string usedKey = "";
    public int evaluations;

    public override bool CalcLogicResult()
    {
        evaluations++;
        return result;
    }

    public override bool IsKeyUsedHere(string key) => key == usedKey;
}

/// <summary>An activator that counts its refreshes and what it saw.</summary>
public sealed class ProbeActivator : SqmActivator
{
    public readonly List<bool> seen = [];

    protected override void RefreshSelfImpl() => seen.Add(logicBehaviour!.CalcLogicResult());
}

/// <summary>A door switch that counts every checkpoint notice it receives, before reacting as usual.</summary>
public sealed class SpyActivator : SqmActivatorGm
{
    public int notices;

    public override void ReactionOnChangeCheckpoint(string key, string val)
    {
        notices++;
        base.ReactionOnChangeCheckpoint(key, val);
    }
}
