using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Routines;

namespace Orrery.Game.Behaviours;

/// <summary>Moves its object to a point at a constant speed of game time; stops with game time.</summary>
public class MoveTowards : Behaviour
{
    /// <summary>Called on arrival; set by code.</summary>
    [NonSerialized] public Action? moveEnd;

    /// <summary>World units per second of game time.</summary>
    public float moveSpeed = 30f;

    public bool destroyOnMoveEnd;

    private RoutineHandle? _move;

    /// <summary>True while a move runs.</summary>
    public bool IsMoving => _move is { IsRunning: true };

    /// <summary>Moves to a world position; with <paramref name="destroyOnMoveEnd"/> the component removes itself on arrival.</summary>
    public void Move(Vector3 position, bool destroyOnMoveEnd)
    {
        Stop();
        this.destroyOnMoveEnd = destroyOnMoveEnd;
        if (!SceneObject.ActiveInHierarchy) return;
        _move = StartRoutine(Moving(position));
    }

    /// <summary>Moves to a world position (for event lists that pass a point).</summary>
    public void Move(Vector3 position) => Move(position, destroyOnMoveEnd);

    /// <summary>Moves to where a marker object stands (for event lists, which name objects rather than points).</summary>
    public void MoveTo(SceneObject marker)
    {
        if (!IsNone(marker)) Move(marker.Transform.Position, destroyOnMoveEnd);
    }

    /// <summary>Stops where the object is.</summary>
    public void Stop()
    {
        var move = _move;
        _move = null;
        if (move is not null) StopRoutine(move);
    }

    private IEnumerator<Wait?> Moving(Vector3 target)
    {
        // The first step comes in the next frame, so a move started by a tap is seen to start.
        while (Transform.Position != target)
        {
            yield return null;
            Transform.Position = Vector3.MoveTowards(Transform.Position, target, moveSpeed * Time.DeltaTime);
        }
        _move = null;
        moveEnd?.Invoke();
        if (destroyOnMoveEnd) Destroy(this);
    }
}
