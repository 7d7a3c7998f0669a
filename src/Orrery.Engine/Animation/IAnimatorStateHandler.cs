namespace Orrery.Engine.Animation;

/// <summary>
/// A component on an animator's object that is told when the animator enters and leaves states.
/// On a switch the old state's exit comes before the new state's enter.
/// </summary>
public interface IAnimatorStateHandler
{
    void OnStateEnter(Animator animator, string stateName);
    void OnStateExit(Animator animator, string stateName);
}
