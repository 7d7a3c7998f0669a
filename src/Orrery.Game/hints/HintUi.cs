using Orrery.Engine.Animation;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Game.Flow;

namespace Orrery.Game.Hints;

/// <summary>
/// The hint button on the persistent interface. It is shown with an animation while a current
/// hint exists, re-animates when the current hint changes, and a tap takes the current hint: a
/// hint that shows something runs at once, a hint that solves the puzzle first asks in the ask
/// panel. The animator needs a bool "IsShowned" (shown) and a trigger "reshow".
/// </summary>
public class HintUi : Behaviour, PersistSceneObject.IOnPersistInitHandler
{
    public const string ShownParameter = "IsShowned";
    public const string ReshowTrigger = "reshow";

    /// <summary>The hint the panel should present now.</summary>
    [NonSerialized] public Hint? curHint;

    /// <summary>The hint the panel presented at the previous frame.</summary>
    [NonSerialized] public Hint? lastHint;

    /// <summary>Whether <see cref="lastHint"/> was a live hint when it was recorded.</summary>
    [NonSerialized] public bool isLast_NotNull;

    private Animator? _anim;

    public Animator? anim => IsNone(_anim) ? _anim = GetComponent<Animator>() : _anim;

    /// <summary>Whether the button is (being) shown.</summary>
    public bool IsShown => anim is { } a && a.GetBool(ShownParameter);

    public void OnPersistInit(PersistSceneObject persist)
    {
        SceneObject.SetActive(true);
        HintSystem.inst.ui = this;
    }

    protected override void OnDestroy()
    {
        var hints = HintSystem.inst;
        if (ReferenceEquals(hints.ui, this)) hints.ui = null;
    }

    /// <summary>While a solve button is on a puzzle, a puzzle-solving hint is taken there, not here.</summary>
    public void SetHint(Hint? newHint)
    {
        if (!IsNone(SolvePuzzleButton.ActiveButton) && !IsNone(newHint) && newHint!.askType == Hint.AskType.SolveMinigame)
        {
            curHint = null;
            return;
        }
        curHint = newHint;
    }

    protected override void Update()
    {
        var lastLive = !IsNone(lastHint);
        var curLive = !IsNone(curHint);
        if (isLast_NotNull && !lastLive && !curLive)
        {
            HideUi();
            isLast_NotNull = false;
        }
        else if (!lastLive && curLive) ShowUi();
        else if (lastLive && !curLive) HideUi();
        else if (lastLive && curLive && !ReferenceEquals(lastHint, curHint)) ReShowUi();
        lastHint = curHint;
        isLast_NotNull = curLive;
    }

    public void ShowUi()
    {
        anim?.SetBool(ShownParameter, true);
        SetTappable(true);
    }

    // The button shrinks away over a few frames; a tap in that time would find no hint, so it
    // stops taking taps the moment it starts to hide.
    public void HideUi()
    {
        anim?.SetBool(ShownParameter, false);
        SetTappable(false);
    }

    private void SetTappable(bool tappable)
    {
        if (GetComponent<Orrery.Engine.UI.Selectable>() is { } button) button.interactable = tappable;
    }

    public void ReShowUi() => anim?.SetTrigger(ReshowTrigger);

    /// <summary>Bound to the button.</summary>
    public void OnClick() => ProcessHint(HintSystem.inst.currHint);

    public void ProcessHint(Hint? hint)
    {
        if (IsNone(hint))
        {
            Log.Error("Hint is NULL - ignorring!", this);
            return;
        }
        CallHint(hint);
    }

    /// <summary>
    /// A hint that shows something runs at once (a priced one opens the ask panel from its own
    /// event list); a puzzle-solving hint opens the ask panel's free solve view.
    /// </summary>
    public void CallHint(Hint? hint)
    {
        if (IsNone(hint)) hint = HintSystem.inst.currHint;
        if (IsNone(hint)) return;
        switch (hint!.askType)
        {
            case Hint.AskType.HintSome:
                hint.CallHint();
                break;
            case Hint.AskType.SolveMinigame:
                var ask = HintVideoAskUi.inst;
                if (ask is null)
                {
                    Log.Error("No ask panel to offer the solution of hint '" + hint.IdOrName + "'", this);
                    return;
                }
                ask.SelectView(HintVideoAskUi.ViewType.SolveMinigameFree);
                ask.ShowImplementation();
                break;
            default:
                throw new NotImplementedException("AskType " + hint.askType);
        }
    }

    public void PrintSome() =>
        Log.Info(CheckLive(curHint) + ", " + CheckLive(lastHint), this);

    private static string CheckLive(Hint? hint) => IsNone(hint) ? "False" : "True";
}
