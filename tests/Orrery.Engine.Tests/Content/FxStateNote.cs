using Orrery.Engine.Animation;

namespace Orrery.Engine.Tests.Content;

/// <summary>A state behaviour, to check that records of an abstract type are written with "$type".</summary>
public class FxStateNote : AnimatorStateBehaviour
{
    public string note = "";
}
