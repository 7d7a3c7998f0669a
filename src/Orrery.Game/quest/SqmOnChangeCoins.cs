using Orrery.Game.Hints;

namespace Orrery.Game.Quest;

/// <summary>True after a coin gain, until the next change of the balance; its observers refresh only on coin changes.</summary>
public class SqmOnChangeCoins : SqmLogicBehaviourBase
{
    [NonSerialized]
    public int? lastChange;

    private HintSystem? _hints;

    protected override void Awake()
    {
        _hints = HintSystem.inst;
        _hints.OnCoinsChange += OnCoinsChanged;
    }

    protected override void OnDestroy()
    {
        if (_hints is not null) _hints.OnCoinsChange -= OnCoinsChanged;
        _hints = null;
    }

    private void OnCoinsChanged(int coins, int delta)
    {
        if (IsDestroyed) return;
        lastChange = delta;
        RefreshObserversDirect();
    }

    public override bool CalcLogicResult() => lastChange is > 0;

    public override bool IsKeyUsedHere(string key) => false;
}
