namespace Orrery.Engine.Animation;

/// <summary>
/// Logic attached to a state of an animator controller. The controller holds the configured
/// instances; every animator that uses the controller works on its own copies (configuration
/// fields copied), so a behaviour may keep per-animator state in its fields.
/// </summary>
public abstract class AnimatorStateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
