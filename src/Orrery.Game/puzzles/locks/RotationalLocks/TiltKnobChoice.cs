using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Game.Sound;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// Lets the tilt turn one knob of a group at a time: the one the player last took hold of. Every
/// knob of the group keeps reading the tilt, but only the chosen one is given a turning speed, so
/// a player who tilts (or holds a tilt key) tunes one dial instead of dragging all of them along.
/// </summary>
/// <remarks>
/// The knobs need <c>trackAcceleration</c> on. Their <c>accelerationRotation</c> is written here:
/// <see cref="tiltRotation"/> for the chosen knob, 0 for the others. A marker per knob shows which
/// one the tilt turns, while the options' tilt setting is on.
/// </remarks>
public class TiltKnobChoice : Behaviour
{
    /// <summary>The knobs of the group.</summary>
    public RotationalLock?[] knobs = [];

    /// <summary>One marker per knob, shown on the chosen one (none: no marker).</summary>
    public SceneObject?[] markers = [];

    /// <summary>Degrees per second at full tilt for the chosen knob.</summary>
    public float tiltRotation = 60f;

    /// <summary>The knob the tilt turns when the group is switched on, an index into <see cref="knobs"/>.</summary>
    public int chosen;

    private bool _checked;
    private bool _markersShown;

    /// <summary>The knob the tilt turns now, or none.</summary>
    public RotationalLock? Chosen => chosen >= 0 && chosen < (knobs?.Length ?? 0) && !IsNone(knobs![chosen]) ? knobs[chosen] : null;

    protected override void OnEnable()
    {
        Check();
        _markersShown = TiltOn;
        Apply();
    }

    protected override void OnDisable()
    {
        foreach (var marker in markers ?? [])
            if (!IsNone(marker)) marker!.SetActive(false);
    }

    protected override void Update()
    {
        // The knob a finger holds becomes the chosen one: polled, so the knobs need no wiring.
        var group = knobs ?? [];
        for (var i = 0; i < group.Length; i++)
            if (i != chosen && !IsNone(group[i]) && group[i]!.TrackedPointerId != RotationalLock.INVALID_POINTER_ID)
            {
                Choose(i);
                return;
            }
        if (_markersShown != TiltOn)
        {
            _markersShown = TiltOn;
            Apply();
        }
    }

    /// <summary>Makes knob <paramref name="index"/> the one the tilt turns.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= (knobs?.Length ?? 0))
        {
            Log.Warning($"TiltKnobChoice: there is no knob {index} in 'knobs'", this);
            return;
        }
        chosen = index;
        Apply();
    }

    private static bool TiltOn => Options.inst.useAccelerometer.Value;

    private void Apply()
    {
        var group = knobs ?? [];
        for (var i = 0; i < group.Length; i++)
            if (!IsNone(group[i])) group[i]!.accelerationRotation = i == chosen ? tiltRotation : 0f;
        var shown = markers ?? [];
        for (var i = 0; i < shown.Length; i++)
            if (!IsNone(shown[i])) shown[i]!.SetActive(i == chosen && _markersShown && IsActiveAndEnabled);
    }

    private void Check()
    {
        if (_checked) return;
        _checked = true;
        var group = knobs ?? [];
        if (group.Length == 0) Log.Error("TiltKnobChoice: 'knobs' is empty; the tilt turns nothing", this);
        for (var i = 0; i < group.Length; i++)
        {
            if (IsNone(group[i])) Log.Error($"TiltKnobChoice: 'knobs' element {i} is none", this);
            else if (!group[i]!.trackAcceleration) Log.Warning($"TiltKnobChoice: the knob '{group[i]!.Name}' has 'trackAcceleration' off; the tilt never turns it", this);
        }
        if ((markers?.Length ?? 0) != 0 && markers!.Length != group.Length)
            Log.Warning($"TiltKnobChoice: 'markers' holds {markers.Length} markers for {group.Length} knobs; the knobs without one show none", this);
        if (chosen < 0 || chosen >= group.Length)
        {
            Log.Warning($"TiltKnobChoice: 'chosen' {chosen} names no knob; the first one is chosen", this);
            chosen = 0;
        }
    }
}
