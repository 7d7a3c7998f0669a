using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Prefs;
using Orrery.Engine.Routines;
using Orrery.Game.Quest;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>
/// Rings of pieces shuffled round their rings; solved when every piece of every ring is back in
/// its own place and stays there for <see cref="solveDelay"/>. Then the solved flag is stored,
/// <see cref="onSolved"/> is raised and the rings stop reacting. The solar system view starts it.
/// </summary>
public class CirclesPuzzle : Behaviour, ISolvablePuzzle
{
    public const string PREFIX_FOR_SERIALIZATION = nameof(SERIALIZATION_PREFIX.p_CIRCLES_);

    /// <summary>Seconds the solved arrangement must stand before it counts.</summary>
    public float solveDelay = 0.5f;

    public Circle[] circles = [];

    public EventList onSolved = new();

    private RoutineHandle? _main;
    private Circle[] _circles = [];

    public bool Initialized { get; private set; }

    /// <summary>The stored flag: "p_CIRCLES_solved" is 1.</summary>
    public bool Solved
    {
        get => Utils.GetProgressFlag("solved", PREFIX_FOR_SERIALIZATION);
        private set => Prefs.SetInt(PREFIX_FOR_SERIALIZATION + "solved", value ? 1 : 0);
    }

    /// <summary>True while the puzzle waits for the rings to be solved.</summary>
    public bool IsRunning => _main is { IsRunning: true };

    public void Initialize()
    {
        if (IsRunning) return;
        if (!Initialized)
        {
            var present = new List<Circle>();
            for (var i = 0; i < circles.Length; i++)
            {
                if (IsNone(circles[i])) Log.Error($"CirclesPuzzle: ring {i} of 'circles' is missing", this);
                else present.Add(circles[i]);
            }
            if (present.Count == 0) Log.Error("CirclesPuzzle: 'circles' holds no rings", this);
            _circles = [.. present];
        }
        var solved = Solved;
        foreach (var c in _circles)
        {
            c.Initialize(!solved);
            // A solved puzzle comes back finished: its rings take no more drags.
            if (solved) c.Enabled = false;
        }
        Initialized = true;
    }

    /// <summary>Waits for the solution; ignored before initialisation, when solved and while the rings are not shown.</summary>
    public void StartGame()
    {
        if (!Initialized || Solved || !SceneObject.ActiveInHierarchy) return;
        StopMain();
        _main = StartRoutine(WaitForSolution());
    }

    public void Solve()
    {
        if (!Initialized) return;
        StopMain();
        foreach (var c in _circles) c.Solve();
        OnSolved();
    }

    protected override void OnDisable() => StopMain();

    private bool AllSolved()
    {
        foreach (var c in _circles)
            if (!c.IsSolved()) return false;
        return true;
    }

    private IEnumerator<Wait?> WaitForSolution()
    {
        while (true)
        {
            while (!AllSolved()) yield return null;
            if (solveDelay > 0f) yield return Wait.Seconds(solveDelay);
            if (!AllSolved()) continue;
            _main = null;
            OnSolved();
            yield break;
        }
    }

    private void OnSolved()
    {
        Solved = true;
        onSolved.Invoke();
        foreach (var c in _circles) c.Enabled = false;
    }

    private void StopMain()
    {
        if (_main is not null) StopRoutine(_main);
        _main = null;
    }

    // ---- solve contract ----

    string ISolvablePuzzle.PuzzleKey => PREFIX_FOR_SERIALIZATION;

    bool ISolvablePuzzle.IsSolved => Solved;

    bool ISolvablePuzzle.SolvableByHint => true;

    void ISolvablePuzzle.SolvePuzzle()
    {
        if (Solved) return;
        if (!Initialized) Initialize();
        Solve();
    }
}
