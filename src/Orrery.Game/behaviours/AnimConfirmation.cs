using Orrery.Engine.Animation;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Game.Behaviours;

/// <summary>
/// Placed on a state of an animator controller: reports entering and leaving that state to the
/// animator's object (or where its <see cref="TransferTo"/> points), to the last component there
/// that implements <see cref="IAnimConfirmable"/>. A report whose <see cref="SendMessInfo.evName"/>
/// is empty is not sent.
/// </summary>
public class AnimConfirmation : AnimatorStateBehaviour
{
    /// <summary>What a report says: a name and two numbers from the controller, and where it came from.</summary>
    public sealed class SendMessInfo
    {
        public string evName = "";
        public int argI;
        public float argF;

        [NonSerialized] public int layer;
        [NonSerialized] public AnimatorStateInfo stateInfo;
        [NonSerialized] public Animator? animator;
    }

    public SendMessInfo onEnter = new();
    public SendMessInfo onExit = new();

    // Each animator works on its own copy of the behaviour, so one kept target per animator.
    private SceneObject? _confirmTarget;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Report(onEnter, animator, stateInfo, layerIndex);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Report(onExit, animator, stateInfo, layerIndex);

    private void Report(SendMessInfo info, Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        info.layer = layerIndex;
        info.stateInfo = stateInfo;
        info.animator = animator;
        SendMessageToTarget(ConfirmTarget(animator), info);
    }

    private SceneObject? ConfirmTarget(Animator animator)
    {
        if (!EngineObject.IsNone(_confirmTarget)) return _confirmTarget;
        if (EngineObject.IsNone(animator)) return null;
        var transfer = animator.GetComponent<TransferTo>();
        _confirmTarget = transfer is not null ? transfer.GetTransferObject() : animator.SceneObject;
        return _confirmTarget;
    }

    public void SendMessageToTarget(SceneObject? target, SendMessInfo messInfo)
    {
        if (EngineObject.IsNone(target) || messInfo is null || string.IsNullOrEmpty(messInfo.evName)) return;
        IAnimConfirmable? receiver = null;
        foreach (var c in target!.Components)
            if (!c.IsDestroyed && c is IAnimConfirmable confirmable) receiver = confirmable;
        if (receiver is null)
        {
            Log.Info("TargetComp is null", target);
            return;
        }
        receiver.AnimConfirm(messInfo);
    }
}
