namespace Orrery.Engine.Animation;

/// <summary>A state of an animator controller: a clip (optional), its speed and looping, its outgoing transitions and behaviours.</summary>
public sealed class AnimatorState
{
    /// <summary>Length in seconds given to a state without a clip, so that exit times still pass.</summary>
    public const float EmptyStateLength = 1f;

    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;
    public StateLoopMode loop = StateLoopMode.FromClip;
    public List<AnimatorTransition> transitions = [];

    /// <summary>Told when the state is entered and left; each animator works on its own copies.</summary>
    public List<AnimatorStateBehaviour> behaviours = [];

    public AnimatorState() { }

    public AnimatorState(string name, AnimationClip? clip = null)
    {
        this.name = name;
        this.clip = clip;
    }

    public bool Loops => loop switch
    {
        StateLoopMode.FromClip => clip is not null && clip.IsLooping,
        StateLoopMode.Loop => true,
        StateLoopMode.Once => false,
        _ => throw new NotImplementedException(loop.ToString()),
    };

    public AnimatorState AddTransition(AnimatorTransition transition)
    {
        transitions.Add(transition);
        return this;
    }
}
