using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Game.Puzzles.Mechanisms;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// The view that joins the memory game and the circles: it sets both up when it is created and
/// starts whichever is due, first the memory game, then the circles. While the circles are not
/// due, <see cref="circlesBlocker"/> (an object with a collider, drawn over the rings) keeps them out
/// of reach.
/// </summary>
public class SolarSystem : Behaviour
{
    public MemoryPuzzle? memoryPuzzle;
    public CirclesPuzzle? circlesPuzzle;

    /// <summary>Blocks the circles while it is on.</summary>
    public SceneObject? circlesBlocker;

    private CirclesPuzzle? _listened;

    protected override void Awake()
    {
        if (IsNone(memoryPuzzle)) Log.Error("SolarSystem: 'memoryPuzzle' is missing", this);
        else memoryPuzzle!.Initialize();
        if (IsNone(circlesPuzzle))
        {
            Log.Error("SolarSystem: 'circlesPuzzle' is missing", this);
            return;
        }
        if (IsNone(circlesBlocker)) Log.Warning("SolarSystem: 'circlesBlocker' is missing; the circles are not blocked", this);
        circlesPuzzle!.Initialize();
        SetBlocker(!circlesPuzzle.Solved);
        _listened = circlesPuzzle;
        circlesPuzzle.onSolved.AddListener(BlockCircles);
    }

    protected override void OnDestroy()
    {
        if (!IsNone(_listened)) _listened!.onSolved.RemoveListener(BlockCircles);
    }

    public void PlayInitialAnimation() => memoryPuzzle?.PlayInitialAnimationAndStartGame();

    /// <summary>The memory game while it is unsolved, then the circles.</summary>
    public void StartGame()
    {
        if (!IsNone(memoryPuzzle) && memoryPuzzle!.Solved) StartCirclesPuzzle();
        else StartMemoryPuzzle();
    }

    public void StartMemoryPuzzle()
    {
        SetBlocker(true);
        if (IsNone(memoryPuzzle)) return;
        if (!memoryPuzzle!.Initialized) memoryPuzzle.Initialize();
        memoryPuzzle.StartGame();
    }

    public void StartCirclesPuzzle()
    {
        if (IsNone(circlesPuzzle)) return;
        if (!circlesPuzzle!.Initialized) circlesPuzzle.Initialize();
        SetBlocker(false);
        circlesPuzzle.StartGame();
    }

    private void BlockCircles() => SetBlocker(true);

    private void SetBlocker(bool on)
    {
        if (!IsNone(circlesBlocker)) circlesBlocker!.SetActive(on);
    }
}
