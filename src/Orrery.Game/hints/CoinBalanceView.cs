using System.Globalization;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Routines;
using Orrery.Engine.UI;
using Orrery.Game.Flow;

namespace Orrery.Game.Hints;

/// <summary>
/// The coin balance on the persistent interface: the number next to the coin icon, which swells
/// for a moment when coins come in and dips when they are spent, so a player sees every change.
/// Runs on real time: a purchase happens while the ask panel has stopped the game.
/// </summary>
public class CoinBalanceView : Behaviour, PersistSceneObject.IOnPersistInitHandler
{
    public Text? countText;

    /// <summary>What swells; none means this object.</summary>
    public Transform? pulse;
    public float gainScale = 1.35f;
    public float spendScale = 0.8f;
    public float pulseTime = 0.4f;

    private HintSystem? _hints;
    private RoutineHandle? _running;
    private Vector3 _restScale = Vector3.one;

    public void OnPersistInit(PersistSceneObject persist)
    {
        _hints = HintSystem.inst;
        _hints.OnCoinsChange += OnCoinsChanged;
        _restScale = Target.LocalScale;
        Show(_hints.Coins);
    }

    protected override void OnEnable()
    {
        if (_hints is not null) Show(_hints.Coins);
    }

    protected override void OnDisable()
    {
        if (_running is null) return;
        StopRoutine(_running);
        _running = null;
        Target.LocalScale = _restScale;
    }

    protected override void OnDestroy()
    {
        if (_hints is not null) _hints.OnCoinsChange -= OnCoinsChanged;
        _hints = null;
    }

    private Transform Target => IsNone(pulse) ? Transform : pulse!;

    private void OnCoinsChanged(int coins, int delta)
    {
        if (IsDestroyed) return;
        Show(coins);
        if (!SceneObject.ActiveInHierarchy) return;
        if (_running is not null) StopRoutine(_running);
        _running = StartRoutine(Pulse(delta > 0 ? gainScale : spendScale));
    }

    private void Show(int coins)
    {
        if (!IsNone(countText)) countText!.text = coins.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator<Wait?> Pulse(float peak)
    {
        var target = Target;
        var elapsed = 0f;
        while (elapsed < pulseTime)
        {
            var u = elapsed / pulseTime;
            var s = 1f + (peak - 1f) * MathF.Sin(u * MathF.PI);
            target.LocalScale = new Vector3(_restScale.x * s, _restScale.y * s, _restScale.z);
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        target.LocalScale = _restScale;
        _running = null;
    }
}
