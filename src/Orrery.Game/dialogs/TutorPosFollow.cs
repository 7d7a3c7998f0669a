using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Game.Dialogs;

/// <summary>
/// Keeps its object on a target: <see cref="followTransform"/>, else the position source
/// registered under <see cref="followId"/>, plus an offset, in x and y (its own depth stays).
/// A target that is not registered yet is looked for again at the next application.
/// </summary>
public class TutorPosFollow : Behaviour
{
    public enum SetPosMode
    {
        AtEnable = 0,
        AtPhysicsStep = 1,
        AtFrameEnd = 2,
    }

    public Transform? followTransform;
    public bool keepInitialOffset;
    public string followId = "";
    public SetPosMode setPosMode = SetPosMode.AtEnable;

    /// <summary>Added to the target's position.</summary>
    [Serialized] private Vector3 _offset;

    private Transform? _followTr;

    public Vector3 Offset => _offset;

    public Transform? FollowTr
    {
        get
        {
            if (!IsNone(_followTr)) return _followTr;
            Transform? found = null;
            if (!IsNone(followTransform)) found = followTransform;
            else if (TutorPosSource.Get(followId) is { } source) found = source.Transform;
            if (found is not null) _followTr = found;
            return found;
        }
    }

    public void ApplyPosition()
    {
        if (FollowTr is not { } target) return;
        var at = target.Position;
        var own = Transform.Position;
        Transform.Position = new Vector3(at.x + _offset.x, at.y + _offset.y, own.z);
    }

    protected override void Awake()
    {
        if (keepInitialOffset && FollowTr is { } target) _offset = Transform.Position - target.Position;
    }

    protected override void OnEnable()
    {
        if (setPosMode == SetPosMode.AtEnable) ApplyPosition();
    }

    protected override void FixedUpdate()
    {
        if (setPosMode == SetPosMode.AtPhysicsStep) ApplyPosition();
    }

    protected override void LateUpdate()
    {
        if (setPosMode == SetPosMode.AtFrameEnd) ApplyPosition();
    }
}
