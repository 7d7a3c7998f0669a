using Orrery.Engine.Core;
using Orrery.Game.Util;

namespace Orrery.Game.Hints;

/// <summary>For panels that cover the screen: the hint button goes away while the panel is shown.</summary>
public class DisableHintUiWhenActive : Behaviour
{
    protected override void OnEnable() => KestrelUtils.ControllActive(HintSystem.inst.ui?.SceneObject, false);

    protected override void OnDisable() => KestrelUtils.ControllActive(HintSystem.inst.ui?.SceneObject, true);
}
