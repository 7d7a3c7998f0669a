using Orrery.Engine.Animation;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Engine.Tests.Animation;

/// <summary>Records the state callbacks an animator sends to its object.</summary>
public class StateLog : Behaviour, IAnimatorStateHandler
{
    public readonly List<string> calls = [];

    public void OnStateEnter(Animator animator, string stateName) => calls.Add("enter " + stateName);
    public void OnStateExit(Animator animator, string stateName) => calls.Add("exit " + stateName);
}

/// <summary>Methods that animation events call by name.</summary>
public class EventReceiver : Behaviour
{
    public readonly List<string> calls = [];

    public void Ding() => calls.Add("Ding");
    public void Call(string key) => calls.Add("Call:" + key);
}

/// <summary>A colour kept in a public field, as renderers and UI graphics keep theirs.</summary>
public class FieldTint : Behaviour
{
    public Color color = Color.white;
}

/// <summary>A colour behind a property, for components that react to changes.</summary>
public class PropertyTint : Behaviour
{
    public Color Color { get; set; } = Color.white;
}

/// <summary>One member of every kind a curve can set by name.</summary>
public class Gauges : Behaviour
{
    public float Level { get; set; }
    public int count;
    public bool Lit { get; set; }
    public double depth;
    public Vector2 Offset { get; set; }
    public Needle needle = new();
    public Needle? missing;
}

public sealed class Needle
{
    public float angle;
}

/// <summary>A state behaviour that counts its enters in its own field (per animator).</summary>
public class CountingStateBehaviour : AnimatorStateBehaviour
{
    public int enters;
    public string label = "";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        enters++;
        animator.GetComponent<StateLog>()?.calls.Add($"behaviour {label} {stateInfo.Name} #{enters}");
    }
}
