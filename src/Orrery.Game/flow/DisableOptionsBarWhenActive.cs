using Orrery.Engine.Core;

namespace Orrery.Game.Flow;

/// <summary>
/// For panels that cover the screen: the persistent options bar goes away while the panel is
/// shown, and comes back only if it was there before.
/// </summary>
public class DisableOptionsBarWhenActive : Behaviour
{
    public const string OptionsBarPath = "UI/Canvas/OptionsBar";

    // Kept, because a switched-off object can no longer be found by its path.
    private SceneObject? _bar;
    private bool _hidBar;

    protected override void OnEnable()
    {
        _bar = SceneObject.Find(OptionsBarPath) ?? _bar;
        _hidBar = !IsNone(_bar) && _bar!.ActiveSelf;
        if (_hidBar) _bar!.SetActive(false);
    }

    protected override void OnDisable()
    {
        // A room change while the panel was up may have taken the bar away for good.
        if (_hidBar && !IsNone(_bar) && _bar!.GetComponent<DisableInScenes>()?.IsActiveSceneInList() != true) _bar.SetActive(true);
        _hidBar = false;
    }
}
