using Orrery.Engine.Core;

namespace Orrery.Game.Flow;

/// <summary>For panels that cover the screen: the persistent options bar goes away while the panel is shown.</summary>
public class DisableOptionsBarWhenActive : Behaviour
{
    public const string OptionsBarPath = "UI/Canvas/OptionsBar";

    // Kept, because a switched-off object can no longer be found by its path.
    private SceneObject? _bar;

    protected override void OnEnable()
    {
        _bar = SceneObject.Find(OptionsBarPath) ?? _bar;
        if (!IsNone(_bar)) _bar!.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (!IsNone(_bar)) _bar!.SetActive(true);
    }
}
