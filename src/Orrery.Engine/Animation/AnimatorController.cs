/*
 * Holds the data of a state machine and finds its states and parameters by name. Code can build
 * one with the Add methods, then run Validate to list mistakes before an Animator plays it.
 * Transitions and conditions refer to states and parameters by name only, so renaming one means
 * changing each reference too. The Animator resolves transition targets through FindState while it
 * runs, but copies parameter defaults into its own storage when it binds or resets.
 */
using Orrery.Engine.Core;

namespace Orrery.Engine.Animation;

/// <summary>
/// A state machine asset: parameters with defaults, states, a default state (the first state
/// when <see cref="defaultState"/> is empty) and transitions from a state or from any state.
/// Shared between animators; each <see cref="Animator"/> keeps its own parameter values and state.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    /// <summary>
    /// Parameters added after an Animator has bound this controller stay unknown to it until its
    /// next reset.
    /// </summary>
    public List<AnimatorParameter> parameters = [];
    public List<AnimatorState> states = [];
    public string defaultState = "";

    /// <summary>Checked before the current state's own transitions, in list order.</summary>
    public List<AnimatorTransition> anyStateTransitions = [];

    public AnimatorController() { }

    public AnimatorController(string name) => Name = name;

    /// <summary>
    /// A name that matches no state falls back to the first non-null state, as an empty name does.
    /// The result is null only when there is no such state, and the Animator then enters nothing.
    /// </summary>
    public AnimatorState? DefaultState =>
        (string.IsNullOrEmpty(defaultState) ? null : FindState(defaultState)) ?? states.FirstOrDefault(s => s is not null);

    /// <summary>
    /// Matching is case-sensitive and the first match wins, so a later state with the same name
    /// can't be reached by name.
    /// </summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
            if (s is not null && s.name == name) return s;
        return null;
    }

    /// <summary>
    /// First match wins here too, in line with the Animator, which ignores later duplicates when it
    /// copies the defaults.
    /// </summary>
    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in parameters)
            if (p is not null && p.name == name) return p;
        return null;
    }

    // ---- building by code ----

    public AnimatorController AddBool(string name, bool value = false)
    {
        parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Bool) { defaultBool = value });
        return this;
    }

    public AnimatorController AddInt(string name, int value = 0)
    {
        parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Int) { defaultInt = value });
        return this;
    }

    public AnimatorController AddFloat(string name, float value = 0f)
    {
        parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Float) { defaultFloat = value });
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Trigger));
        return this;
    }

    /// <summary>
    /// Returns the new state, not the controller, so the caller can go on to set it up; this ends a
    /// call chain.
    /// </summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var state = new AnimatorState(name, clip);
        states.Add(state);
        return state;
    }

    public AnimatorController AddAnyStateTransition(AnimatorTransition transition)
    {
        anyStateTransitions.Add(transition);
        return this;
    }

    /// <summary>Problems a designer should fix: unknown states and parameters, conditions that cannot apply to their parameter.</summary>
    public IEnumerable<string> Validate()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in states)
        {
            if (s is null) continue;
            if (!seen.Add(s.name)) yield return $"state '{s.name}' is defined twice";
        }
        var paramNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in parameters)
            if (p is not null && !paramNames.Add(p.name)) yield return $"parameter '{p.name}' is defined twice";
        if (!string.IsNullOrEmpty(defaultState) && FindState(defaultState) is null)
            yield return $"default state '{defaultState}' does not exist";
        if (states.Count == 0) yield return "there are no states";

        foreach (var t in anyStateTransitions)
            foreach (var problem in ValidateTransition("any state", t)) yield return problem;
        foreach (var s in states)
        {
            if (s is null) continue;
            foreach (var t in s.transitions)
                foreach (var problem in ValidateTransition($"state '{s.name}'", t)) yield return problem;
        }
    }

    private IEnumerable<string> ValidateTransition(string from, AnimatorTransition? t)
    {
        if (t is null) yield break;
        if (FindState(t.destination) is null) yield return $"transition from {from} goes to unknown state '{t.destination}'";
        // With nothing to test, such a transition holds at the first check and would leave the
        // state on the next Update.
        if (t.conditions.Count == 0 && !t.hasExitTime) yield return $"transition from {from} to '{t.destination}' has neither conditions nor an exit time";
        foreach (var c in t.conditions)
        {
            if (c is null) continue;
            var p = FindParameter(c.parameter);
            if (p is null)
            {
                yield return $"transition from {from} to '{t.destination}' tests unknown parameter '{c.parameter}'";
                continue;
            }
            // Greater on a Bool is reported, for example: its number is NaN at run time, so the
            // comparison is never true.
            if (!Animator.ConditionFits(c.mode, p.type))
                yield return $"transition from {from} to '{t.destination}' tests {p.type} parameter '{c.parameter}' with {c.mode}";
        }
    }
}
