using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Routines;
using Orrery.Game.Quest;
using Orrery.Game.Sound;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>
/// The fume hood: balls wait in a queue and are released one at a time to fall through the 2D
/// physics past the bumpers the player placed, into flasks. Every flask must get exactly its
/// number of balls; one too many overfills it and the game starts over; running out of balls
/// drains the flasks. Solved when every flask is full. Only the solved flag is stored: each
/// opening of the hood starts a new game.
/// </summary>
/// <remarks>
/// The balls move in the engine's physics steps only, and a ball's flight starts from the same
/// state however long the frames are, so the same bumpers send the same balls into the same
/// flasks at every frame rate.
/// </remarks>
public class Fumehood : Behaviour, ISolvablePuzzle
{
    public const string PREFIX_FOR_SERIALIZATION = nameof(SERIALIZATION_PREFIX.p_FUMEHOOD_);

    public const string SolvedKey = "solved";

    /// <summary>Balls available in one game.</summary>
    public int ballsToSpawn = 13;

    /// <summary>Played once when the bumpers finish their entry.</summary>
    public AudioClip? bumberInitialSound;

    /// <summary>Played at every ball release.</summary>
    public AudioClip? ballActivationSound;

    /// <summary>A ball touches a flask it has not entered.</summary>
    public AudioClip? flaskCollisionSound;

    /// <summary>One of these plays at every other contact of a ball; none at all when empty.</summary>
    public AudioClip?[] ballCollisionSounds = [];

    /// <summary>The ball queue, front first; reordered while playing.</summary>
    public List<Fumehood_Ball?> ballsPull = [];

    public Fumehood_Flask?[] flasks = [];

    /// <summary>Shown at a flask that overflows.</summary>
    public SceneObject? flaskOverfillEffect;

    /// <summary>Seconds of a bumper's entry.</summary>
    public float bumpersInitialAnimTime = 1f;

    /// <summary>Speed, in local units per second, at which waiting balls move up the queue.</summary>
    public float shiftAnimSpeed = 2f;

    /// <summary>Layers of the objects whose contact means a ball is lost.</summary>
    public LayerMask borderLayers;

    /// <summary>Longest life of a released ball, in seconds.</summary>
    public float ballMaxActivityTime = 15f;

    /// <summary>Wait before the queue is reset after a ball ends, and before the first release.</summary>
    public float ballResetDelay = 3f;

    /// <summary>Wait after an overflow before the game starts over.</summary>
    public float overfillDelay = 3f;

    /// <summary>Raised when a release finds no ball left.</summary>
    public EventList onOutOfBalls = new();

    public EventList onSolved = new();

    /// <summary>Raised with the balls left whenever that number changes hands (bind a digit display's <c>curNumber</c>).</summary>
    public EventList<int> onBallsCounterChanged = new();

    /// <summary>Raised when a ball is released.</summary>
    public EventList onBallReleased = new();

    /// <summary>Raised when a released ball is lost (a border, out of view, too long on its way).</summary>
    public EventList onBallLost = new();

    /// <summary>Raised when a flask overflows.</summary>
    public EventList onFlaskOverfilled = new();

    /// <summary>Local position of queue place i, from ball i's place when the hood was created.</summary>
    [NonSerialized]
    public Vector3[] spawnPositions = [];

    private int _ballsCounter;
    private RoutineHandle? _shift;
    private RoutineHandle? _pending;
    private bool _releaseAfterShift;
    private readonly List<Fumehood_Ball> _balls = [];

    private static World? _instanceWorld;
    private static Fumehood? _instance;

    /// <summary>The hood of the loaded scenes: the one created last, else the first active one found.</summary>
    public static Fumehood? Instance
    {
        get
        {
            var world = World.Current;
            if (world is null) return null;
            if (!ReferenceEquals(_instanceWorld, world) || IsNone(_instance))
            {
                _instance = SceneObject.FindFirst<Fumehood>();
                _instanceWorld = world;
            }
            return IsNone(_instance) ? null : _instance;
        }
    }

    /// <summary>Balls left in this game; kept within [0, <see cref="ballsToSpawn"/>].</summary>
    public int BallsCounter
    {
        get => _ballsCounter;
        set
        {
            _ballsCounter = Mathx.Clamp(value, 0, Math.Max(0, ballsToSpawn));
            onBallsCounterChanged.Invoke(_ballsCounter);
        }
    }

    public bool Solved
    {
        get => Utils.GetProgressFlag(SolvedKey, PREFIX_FOR_SERIALIZATION);
        private set => Utils.SetProgressFlag(SolvedKey, PREFIX_FOR_SERIALIZATION, value);
    }

    /// <summary>The ball in flight, or none.</summary>
    public Fumehood_Ball? ActiveBall => _balls.Find(b => b.IsActive);

    /// <summary>True while the next call (a release, a reset, a restart) is waiting.</summary>
    public bool HasPendingCall => _pending is not null;

    string ISolvablePuzzle.PuzzleKey => PREFIX_FOR_SERIALIZATION;
    bool ISolvablePuzzle.IsSolved => Solved;
    bool ISolvablePuzzle.SolvableByHint => true;

    void ISolvablePuzzle.SolvePuzzle()
    {
        if (!Solved) Solve();
    }

    protected override void Awake()
    {
        _instance = this;
        _instanceWorld = World.Current;
        if (!IsNone(flaskOverfillEffect)) flaskOverfillEffect!.SetActive(false);
        _balls.Clear();
        for (var i = 0; i < ballsPull.Count; i++)
        {
            if (IsNone(ballsPull[i])) Log.Error($"Fumehood: 'ballsPull' entry {i} is empty; it is left out", this);
            else if (!_balls.Contains(ballsPull[i]!)) _balls.Add(ballsPull[i]!);
        }
        // The queue is worked on as the list of real balls; what the scene wrote stays readable in ballsPull.
        ballsPull = [.. _balls];
        if (_balls.Count == 0) Log.Error("Fumehood: 'ballsPull' holds no ball; nothing can fall", this);
        for (var i = 0; i < flasks.Length; i++)
            if (IsNone(flasks[i])) Log.Error($"Fumehood: 'flasks' entry {i} is empty; it is left out", this);
        if (flasks.All(f => IsNone(f))) Log.Error("Fumehood: 'flasks' holds no flask; the hood cannot be solved by play", this);

        spawnPositions = [.. _balls.Select(b => b.Transform.LocalPosition)];
        foreach (var ball in _balls)
        {
            var e = ball.Transform.LocalEulerAngles;
            ball.Transform.LocalEulerAngles = new Vector3(e.x, e.y, GameRandom.Range(-180f, 180f));
            ball.Initialize();
        }
    }

    protected override void OnEnable()
    {
        if (Solved)
        {
            foreach (var ball in _balls) ball.SceneObject.SetActive(false);
            return;
        }
        StartGame(ballResetDelay);
    }

    protected override void OnDisable()
    {
        StopShift();
        StopPending();
        ResetBalls();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    // ---- the game ----

    /// <summary>A new game with every ball; the first one falls after a second.</summary>
    public void StartGame() => StartGame(1f);

    public void StartGame(float delay)
    {
        if (Solved) return;
        StopShift();
        StopPending();
        if (!IsNone(flaskOverfillEffect)) flaskOverfillEffect!.SetActive(false);
        BallsCounter = ballsToSpawn;
        foreach (var flask in Flasks) flask.ResetFluidLevel(false);
        ResetBalls();
        DelayedCall(delay, ReleaseBall);
    }

    /// <summary>Every ball and flask as solved, at once.</summary>
    public void Solve()
    {
        if (Solved) return;
        if (!IsNone(flaskOverfillEffect)) flaskOverfillEffect!.SetActive(false);
        StopShift();
        StopPending();
        ResetBalls();
        foreach (var flask in Flasks) flask.SetRequiredLevel();
        Solved = true;
        onSolved.Invoke();
    }

    /// <summary>Releases the next ball, or ends the game when none is left.</summary>
    public void ReleaseBall()
    {
        // A release that comes while the queue still moves waits for it, rather than being lost
        // and leaving the game without a next ball.
        if (_shift is not null)
        {
            _releaseAfterShift = true;
            return;
        }
        if (_balls.Exists(b => b.IsActive)) return;
        if (BallsCounter == 0)
        {
            foreach (var flask in Flasks) flask.ResetFluidLevel(true);
            onOutOfBalls.Invoke();
            return;
        }
        if (_balls.Count == 0) return;
        BallsCounter--;
        var ball = _balls[0];
        _balls.RemoveAt(0);
        _balls.Add(ball);
        ballsPull = [.. _balls];
        ball.Activate();
        if (!IsNone(ballActivationSound)) SoundManager.Instance?.Play(ballActivationSound);
        onBallReleased.Invoke();
        if (SceneObject.ActiveInHierarchy) _shift = StartRoutine(ShiftQueue());
    }

    /// <summary>The ball in flight is lost: the queue is reset and the next ball follows.</summary>
    public void PullActiveBall()
    {
        onBallLost.Invoke();
        DelayedCall(ballResetDelay, () =>
        {
            ResetBalls();
            DelayedCall(1f, ReleaseBall);
        });
    }

    /// <summary>A flask counted a ball without overflowing.</summary>
    public void OnBallInFlask(Fumehood_Flask flask)
    {
        if (Flasks.All(f => f.Filled)) Solved = true;
        var solved = Solved;
        var delay = solved || BallsCounter > 0 ? ballResetDelay : 1f;
        DelayedCall(delay, () =>
        {
            ResetBalls();
            if (solved) onSolved.Invoke();
            else ReleaseBall();
        });
    }

    public void OnFlaskOverfilled(Fumehood_Flask flask)
    {
        if (!IsNone(flaskOverfillEffect))
        {
            var at = flask.Transform.Position;
            var effect = flaskOverfillEffect!.Transform;
            effect.Position = new Vector3(at.x, at.y, effect.Position.z);
            flaskOverfillEffect.SetActive(true);
        }
        onFlaskOverfilled.Invoke();
        ResetBalls();
        foreach (var f in Flasks) f.ResetFluidLevel(true);
        DelayedCall(overfillDelay, StartGame);
    }

    /// <summary>Runs the action after some seconds of game time, replacing the call that was waiting.</summary>
    public void DelayedCall(float delay, Action action)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StopPending();
        _pending = StartRoutine(Delayed(delay, action));
    }

    /// <summary>Every ball back to its queue place; only the balls still to play are shown.</summary>
    public void ResetBalls()
    {
        for (var i = 0; i < _balls.Count; i++)
        {
            var ball = _balls[i];
            ball.Deactivate();
            if (i < spawnPositions.Length) ball.Transform.LocalPosition = spawnPositions[i];
            ball.SceneObject.SetActive(i < BallsCounter);
        }
    }

    private IEnumerable<Fumehood_Flask> Flasks => flasks.Where(f => !IsNone(f)).Select(f => f!);

    private IEnumerator<Wait?> Delayed(float delay, Action action)
    {
        yield return Wait.Seconds(delay);
        _pending = null;
        action();
    }

    private IEnumerator<Wait?> ShiftQueue()
    {
        yield return Wait.Frames(2);
        var count = _balls.Count - 1;
        while (true)
        {
            var arrived = true;
            for (var i = 0; i < count; i++)
                if (_balls[i].Transform.LocalPosition != spawnPositions[i]) arrived = false;
            if (arrived) break;
            var step = Time.DeltaTime * shiftAnimSpeed;
            for (var i = 0; i < count; i++)
                _balls[i].Transform.LocalPosition = Vector3.MoveTowards(_balls[i].Transform.LocalPosition, spawnPositions[i], step);
            yield return null;
        }
        _shift = null;
        if (_releaseAfterShift)
        {
            _releaseAfterShift = false;
            ReleaseBall();
        }
    }

    private void StopShift()
    {
        StopRoutine(_shift);
        _shift = null;
        _releaseAfterShift = false;
    }

    private void StopPending()
    {
        StopRoutine(_pending);
        _pending = null;
    }
}
