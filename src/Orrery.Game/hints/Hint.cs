using Orrery.Engine.Core;
using Orrery.Engine.Events;

namespace Orrery.Game.Hints;

/// <summary>A hint placed in a scene; available while its object is active.</summary>
public class Hint : Behaviour
{
    public enum AskType
    {
        HintSome = 0,
        SolveMinigame = 1,
    }

    /// <summary>Identity within the scene; left empty, the object's name stands in.</summary>
    public string id = "";
    public int priority;
    public int price = 1;
    public bool freezeTimeWhenAsk = true;
    public AskType askType = AskType.HintSome;
    public EventList callForShow = new();

    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    internal string IdOrName => string.IsNullOrEmpty(id) ? Name : id;

    public void CallHint() => callForShow.Invoke();

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(id)) id = Name;
    }

    protected override void OnEnable() => HintSystem.inst.ConfirmShowned(this);

    protected override void OnDisable() => HintSystem.inst.ConfirmHiden(this);

    protected override void OnDestroy() => HintSystem.inst.ConfirmHiden(this);
}
