using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Routines;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// A scripted turn of the coffee table's arrows: step by step, a group of arrows turns at
/// <see cref="rotationSpeed"/> until each points at the step's target. For the scene's solving
/// flourish or a hint. It neither stores the angles nor updates the counters; bind the table's
/// <c>UpdateCounters</c> to <see cref="onEnd"/> when the counters should follow.
/// </summary>
public partial class CoffeTableSolveAnimCtrl : Behaviour
{
    public float rotationSpeed = 180f;
    public EventList onStart = new();
    public EventList onEnd = new();
    public AnimationStep?[] steps = [];

    private RoutineHandle? _running;

    public bool IsRunning => _running is { IsRunning: true };

    public void StartAnimation()
    {
        if (IsRunning || !SceneObject.ActiveInHierarchy) return;
        _running = StartRoutine(Animate());
    }

    private IEnumerator<Wait?> Animate()
    {
        onStart.Invoke();
        foreach (var step in steps ?? [])
        {
            if (step is null) continue;
            step.onStart.Invoke();
            var turns = new List<(Transform Arrow, float Start, float Target, float Turned)>();
            foreach (var arrow in step.arrows ?? [])
            {
                if (IsNone(arrow) || IsNone(step.target)) continue;
                var to = (Vector2)(step.target!.Position - arrow!.Position);
                var a = Vector2.SignedAngle(arrow.Right, to);
                turns.Add((arrow, arrow.EulerZ, a, 0f));
            }
            while (turns.Count > 0)
            {
                yield return null;
                var max = Time.DeltaTime * rotationSpeed;
                for (var i = turns.Count - 1; i >= 0; i--)
                {
                    var (arrow, start, target, turned) = turns[i];
                    if (IsNone(arrow)) { turns.RemoveAt(i); continue; }
                    turned = Mathx.MoveTowards(turned, target, max);
                    arrow.EulerZ = start + turned;
                    if (turned == target) turns.RemoveAt(i);
                    else turns[i] = (arrow, start, target, turned);
                }
            }
        }
        _running = null;
        onEnd.Invoke();
    }

    protected override void OnDisable()
    {
        if (_running is not null) StopRoutine(_running);
        _running = null;
    }
}
