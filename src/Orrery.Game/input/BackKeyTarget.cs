using Orrery.Engine.Core;
using Orrery.Engine.Events;

namespace Orrery.Game.Input;

/// <summary>
/// Something the back key closes while it is shown: a puzzle's close-up, a panel. The innermost
/// one (the last shown) takes the key; the options window opens only when none is shown, so
/// Escape never jumps past an open close-up into the options.
/// </summary>
/// <remarks>Bind <see cref="onBack"/> to what the close-up's own back button does, so the key and
/// the button can never disagree.</remarks>
public class BackKeyTarget : Behaviour
{
    private static readonly List<BackKeyTarget> Shown = [];

    /// <summary>Run when the back key is pressed and this is the innermost target shown.</summary>
    public EventList onBack = new();

    /// <summary>The innermost target shown, if any.</summary>
    public static BackKeyTarget? Innermost => Shown.Count == 0 ? null : Shown[^1];

    /// <summary>Gives the back key to the innermost target shown; false when there is none.</summary>
    public static bool TryHandleBack()
    {
        var target = Innermost;
        if (target is null) return false;
        target.onBack.Invoke();
        return true;
    }

    internal static void ResetStatics() => Shown.Clear();

    protected override void OnEnable()
    {
        Shown.Remove(this);
        Shown.Add(this);
    }

    protected override void OnDisable() => Shown.Remove(this);

    protected override void OnDestroy() => Shown.Remove(this);
}
