namespace Orrery.Engine.Animation;

public enum AnimatorParameterType
{
    Float = 0,
    Int = 1,
    Bool = 2,

    /// <summary>A bool that a transition using it switches off again when it is taken.</summary>
    Trigger = 3,
}
