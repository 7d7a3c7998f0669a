using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;
using Orrery.Engine.Routines;
using Orrery.Game.Util;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>
/// A target flask of the fume hood. A ball that falls into its mouth (a trigger on a child with
/// <see cref="Trigger2DCallbacks"/>) is counted once; the fluid rises one level per ball and gas
/// bubbles until the flask holds <see cref="ballsToFill"/>. One ball more overfills it.
/// </summary>
public class Fumehood_Flask : Behaviour
{
    /// <summary>Balls the flask must receive.</summary>
    public int ballsToFill = 3;

    /// <summary>Speed of the fluid surface in world units per second.</summary>
    public float fluidSpeed = 2f;

    /// <summary>Indicator i is shown while i is below the count.</summary>
    public SceneObject?[] indicators = [];

    /// <summary>The fluid surface.</summary>
    public Transform? fluid;

    /// <summary>Where the fluid stands for 0, 1, … <see cref="ballsToFill"/> balls.</summary>
    public Transform?[] fluidLevels = [];

    /// <summary>Gas that rises while the flask is not yet full.</summary>
    public ParticleEmitter?[] gasPSs = [];

    /// <summary>Raised with the new count whenever a ball is counted (for a splash or a remark).</summary>
    public EventList<int> onBallCounted = new();

    [NonSerialized]
    public int counter;

    [NonSerialized]
    public Trigger2DCallbacks? trigger;

    private RoutineHandle? _fluidAnim;
    private bool _reportedLevels;

    public bool Filled => counter >= ballsToFill;

    public int IndexByCounter => Mathx.Clamp(counter, 0, ballsToFill);

    protected override void Start()
    {
        trigger = GetComponentInChildren<Trigger2DCallbacks>(true);
        if (IsNone(trigger)) Log.Error($"Fumehood_Flask '{Name}' has no Trigger2DCallbacks on itself or a child; no ball can be counted", this);
        else trigger!.onContactEnter2D += OnContactEnter;
        if (fluidLevels.Length < ballsToFill + 1)
            Log.Error($"Fumehood_Flask '{Name}': 'fluidLevels' has {fluidLevels.Length} entries but needs {ballsToFill + 1} ('ballsToFill' + 1); the fluid stops at the last one", this);
        if (Fumehood.Instance is { Solved: true })
        {
            foreach (var gas in gasPSs)
                if (!IsNone(gas)) gas!.SceneObject.SetActive(false);
            counter = ballsToFill;
            UpdateFluidLevel();
        }
    }

    protected override void OnEnable() => UpdateFluidLevel();

    protected override void OnDisable()
    {
        StopRoutine(_fluidAnim);
        _fluidAnim = null;
    }

    protected override void OnDestroy()
    {
        if (!IsNone(trigger)) trigger!.onContactEnter2D -= OnContactEnter;
    }

    private void OnContactEnter(Collider2D other)
    {
        var ball = other.SceneObject.GetComponent<Fumehood_Ball>();
        if (IsNone(ball) && other.AttachedRigidbody is { } body) ball = body.GetComponent<Fumehood_Ball>();
        if (IsNone(ball) || ball!.counted) return;
        ball.counted = true;
        IncrementCounter();
        onBallCounted.Invoke(counter);
        var hood = Fumehood.Instance;
        if (hood is null) return;
        if (counter > ballsToFill) hood.OnFlaskOverfilled(this);
        else hood.OnBallInFlask(this);
    }

    public void IncrementCounter()
    {
        if (counter > ballsToFill + 1) return;
        counter++;
        UpdateParticleSystems();
        StartFluidAnim();
    }

    public void UpdateParticleSystems()
    {
        foreach (var gas in gasPSs)
        {
            if (IsNone(gas)) continue;
            if (counter < ballsToFill) gas!.Play();
            else gas!.Stop();
        }
    }

    public void UpdateFluidLevel()
    {
        if (!IsNone(fluid) && Level() is { } level) fluid!.Position = level.Position;
        for (var i = 0; i < indicators.Length; i++)
            if (!IsNone(indicators[i])) indicators[i]!.SetActive(i < counter);
    }

    public void StartFluidAnim()
    {
        StopRoutine(_fluidAnim);
        _fluidAnim = null;
        if (!SceneObject.ActiveInHierarchy)
        {
            UpdateFluidLevel();
            return;
        }
        _fluidAnim = StartRoutine(FluidAnim());
    }

    /// <summary>Empties the flask: the count to 0, the gas on, the fluid down (animated or at once).</summary>
    public void ResetFluidLevel(bool animate)
    {
        counter = 0;
        UpdateParticleSystems();
        if (animate) StartFluidAnim();
        else UpdateFluidLevel();
    }

    /// <summary>Fills the flask at once: the count to <see cref="ballsToFill"/>, the gas off.</summary>
    public void SetRequiredLevel()
    {
        counter = ballsToFill;
        UpdateParticleSystems();
        UpdateFluidLevel();
    }

    private IEnumerator<Wait?> FluidAnim()
    {
        while (!IsNone(fluid) && Level() is { } level && fluid!.Position != level.Position)
        {
            fluid.Position = Vector3.MoveTowards(fluid.Position, level.Position, Time.DeltaTime * fluidSpeed);
            yield return null;
        }
        UpdateFluidLevel();
        _fluidAnim = null;
    }

    // The level for the count, or the highest one there is when the list is too short.
    private Transform? Level()
    {
        if (fluidLevels.Length == 0)
        {
            if (!_reportedLevels && !IsNone(fluid)) Log.Error($"Fumehood_Flask '{Name}' has no 'fluidLevels'; the fluid does not move", this);
            _reportedLevels = true;
            return null;
        }
        var level = fluidLevels[Math.Min(IndexByCounter, fluidLevels.Length - 1)];
        return IsNone(level) ? null : level;
    }
}
