/*
 * Records the order of engine callbacks in one list, with the label telling instances apart.
 */
using Orrery.Engine.Core;

namespace Orrery.Engine.Tests.Content;

/// <summary>Writes its lifecycle callbacks to a shared list as "label.Callback".</summary>
public class FxLife : Behaviour
{
    /// <summary>
    /// Static, so entries outlive a world and its test; clear the list before the stretch to be
    /// checked.
    /// </summary>
    public static readonly List<string> Calls = [];

    public string label = "";

    protected internal override void Awake() => Calls.Add($"{label}.Awake");
    protected internal override void OnEnable() => Calls.Add($"{label}.OnEnable");
    protected internal override void Start() => Calls.Add($"{label}.Start");
    protected internal override void OnDisable() => Calls.Add($"{label}.OnDisable");
    protected internal override void OnDestroy() => Calls.Add($"{label}.OnDestroy");
}
