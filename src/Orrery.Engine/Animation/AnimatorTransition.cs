namespace Orrery.Engine.Animation;

/// <summary>
/// A switch to the state named <see cref="destination"/> when every condition holds and, with
/// <see cref="hasExitTime"/>, the state has played up to <see cref="exitTime"/> (normalised:
/// 1 = the end of the clip; below 1 a looping state can leave on every pass). Switches are
/// instant; <see cref="duration"/> is kept for content written with blends in mind.
/// </summary>
public sealed class AnimatorTransition
{
    public string destination = "";
    public List<AnimatorCondition> conditions = [];
    public bool hasExitTime;
    public float exitTime = 1f;
    public float duration;

    /// <summary>For transitions from any state: whether the current state may restart itself.</summary>
    public bool canTransitionToSelf;

    public AnimatorTransition() { }

    public AnimatorTransition(string destination, params AnimatorCondition[] conditions)
    {
        this.destination = destination;
        this.conditions = [.. conditions];
    }
}
