using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Game.Quest;
using Orrery.Game.Util;

namespace Orrery.Game.Hints;

/// <summary>
/// A hint placed in a scene; available while its object is active. The activators of the room
/// switch hint objects on and off as the quest goes on, and the hint system makes the one of
/// highest priority current.
/// </summary>
/// <remarks>
/// A hint with a price (<see cref="IsPriced"/>) is sold through the ask panel: its
/// <see cref="callForShow"/> opens the panel until the hint has been bought once, and says the
/// hint from then on (docs/rooms.md, "Hints").
/// </remarks>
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

    /// <summary>Coins that buying the hint costs; 0 for a free hint.</summary>
    public int price = 1;
    public bool freezeTimeWhenAsk = true;
    public AskType askType = AskType.HintSome;
    public EventList callForShow = new();

    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    /// <summary>The price that is paid: a negative price in the scene data counts as 0.</summary>
    public int Price => Math.Max(price, 0);

    /// <summary>A hint that the player buys with coins (a puzzle-solving hint is offered free).</summary>
    public bool IsPriced => askType == AskType.HintSome && price > 0;

    /// <summary>The identity the taken hints are recorded by.</summary>
    public string IdOrName => string.IsNullOrEmpty(id) ? Name : id;

    public void CallHint() => callForShow.Invoke();

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(id)) id = Name;
        if (price < 0)
            Log.Error("Hint '" + id + "' has a negative price '" + price + "' (" + ContentPlace.Of(this, nameof(price)) + "); it is given for nothing", this);
        // Hints are switched by activators; one that nothing switches off stays on offer for as
        // long as the room is loaded, so a player is pointed at something long done.
        if (GetComponentInParent<SqmActivator>(includeInactive: true) is null)
            Log.Warning("Hint '" + id + "' has no condition (" + ContentPlace.Of(this) + "): no activator switches it, so it is offered as long as the room is loaded", this);
    }

    protected override void OnEnable() => HintSystem.inst.ConfirmShowned(this);

    protected override void OnDisable() => HintSystem.inst.ConfirmHiden(this);

    protected override void OnDestroy() => HintSystem.inst.ConfirmHiden(this);
}
