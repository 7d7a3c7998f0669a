using Orrery.Engine.Core;

namespace Orrery.Engine.UI;

/// <summary>
/// Settings for a whole branch of the interface: its transparency (multiplied into every
/// element below), whether its controls respond, and whether its elements catch pointer rays
/// (a dragged slot stops catching them so the drop reaches what lies under it). Groups nest
/// by multiplying alphas and and-ing the flags, up to a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
