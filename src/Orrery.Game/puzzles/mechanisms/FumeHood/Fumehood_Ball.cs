using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;
using Orrery.Engine.Routines;
using Orrery.Game.Sound;
using Orrery.Game.Util;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>
/// One ball of the fume hood: a 2D body that hangs in its queue place until it is released,
/// then falls and bounces. A ball that touches a border, leaves every camera's view or lives
/// too long is lost, and the hood moves on to the next one.
/// </summary>
public class Fumehood_Ball : Behaviour, ICollisionEnter2D, IBecameInvisible
{
    /// <summary>The ball's own body, looked up when the hood initialises it.</summary>
    [NonSerialized]
    public Rigidbody2D? rb;

    /// <summary>A flask has counted this ball since its last release.</summary>
    [NonSerialized]
    public bool counted;

    private RoutineHandle? _life;
    private bool _lost;
    private float _restTurn;

    /// <summary>Whether the body is simulated: a released ball.</summary>
    public bool IsActive => !IsNone(rb) && rb!.simulated;

    public void Initialize()
    {
        rb = GetComponent<Rigidbody2D>();
        if (IsNone(rb)) Log.Error($"Fumehood_Ball '{Name}' has no Rigidbody2D; it cannot fall", this);
        _restTurn = Transform.LocalEulerZ;
        Deactivate();
    }

    /// <summary>
    /// Stops the ball and takes it out of the simulation. It gets back the turn it was given when
    /// the hood was created, so every release of it starts alike, however long its last flight
    /// went on: a ball that is not perfectly round would otherwise fall differently each time.
    /// </summary>
    public void Deactivate()
    {
        if (!IsNone(rb))
        {
            rb!.ZeroVelocities();
            rb.simulated = false;
        }
        Transform.LocalEulerZ = _restTurn;
        StopLifeTimer();
    }

    public void Activate()
    {
        if (IsNone(rb)) return;
        rb!.simulated = true;
        counted = false;
        _lost = false;
        StopLifeTimer();
        if (SceneObject.ActiveInHierarchy) _life = StartRoutine(LifeTimer());
    }

    public void OnBecameInvisible() => OnLostFromView();

    /// <summary>A released ball that left the view (or lived too long) is lost.</summary>
    public void OnLostFromView()
    {
        if (!IsActive) return;
        StopLifeTimer();
        Pull(Fumehood.Instance);
    }

    // A ball is lost once per release, and never after a flask counted it: a ball bumping along
    // the border would otherwise put the next release off again and again, and a counted ball
    // that bounced out would cancel the flask's own next step (and with it the solution's event).
    private void Pull(Fumehood? hood)
    {
        if (hood is null || _lost || counted) return;
        _lost = true;
        hood.PullActiveBall();
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        var hood = Fumehood.Instance;
        if (hood is null) return;
        if (hood.borderLayers.Contains(collision.SceneObject.Layer))
        {
            StopLifeTimer();
            Pull(hood);
            return;
        }
        if (hood.ballCollisionSounds.Length == 0 || !IsActive) return;
        if (collision.SceneObject.GetComponentInParent<Fumehood_Flask>(true) is null) Play(hood.ballCollisionSounds.RandomItem());
        else if (!counted) Play(hood.flaskCollisionSound);
    }

    protected override void OnDisable() => StopLifeTimer();

    private IEnumerator<Wait?> LifeTimer()
    {
        yield return Wait.Seconds(Fumehood.Instance?.ballMaxActivityTime ?? 15f);
        _life = null;
        OnLostFromView();
    }

    private void StopLifeTimer()
    {
        StopRoutine(_life);
        _life = null;
    }

    private static void Play(Engine.Audio.AudioClip? clip)
    {
        if (!IsNone(clip)) SoundManager.Instance?.Play(clip);
    }
}
