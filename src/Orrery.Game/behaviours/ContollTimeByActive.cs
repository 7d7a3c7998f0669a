using Orrery.Engine.Core;

namespace Orrery.Game.Behaviours;

/// <summary>Slows game time while its object is shown (a slow-motion moment, a panel that dims the room's clock).</summary>
public class ContollTimeByActive : Behaviour
{
    public float timeScale = 0.5f;

    protected override void OnEnable() => SetTimeScale();

    protected override void OnDisable() => RestoreTimeScale();

    public void SetTimeScale() => Time.TimeScale = timeScale;

    public void RestoreTimeScale() => Time.TimeScale = 1f;
}
