using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>
/// A ring's piece as the player sees and handles it. It takes the finger's press, drag and release
/// itself and passes them on to its ring (the nearest <see cref="Circle"/> above it), which plays
/// exactly as when it takes them: a piece that handles its own presses is a target of its own for
/// the keyboard's focus, so the focus can rest on one piece and <see cref="CircleKeys"/> move it.
/// The ring sets a piece into its new place at once; the piece's picture (<see cref="art"/>) glides
/// after it over <see cref="glideTime"/>, so a swap is seen as the two pieces trading places.
/// </summary>
public class CirclePiece : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The picture that glides (with the highlight under it); none means the child "Art".</summary>
    public Transform? art;

    /// <summary>Seconds the picture takes to catch up with its piece after a swap; 0 makes it jump.</summary>
    public float glideTime = 0.12f;

    private bool _placed;
    private Vector3 _from;
    private float _fromAngle;
    private Vector3 _lastTarget;
    private float _lastAngle;
    private float _elapsed;

    private Circle? Ring => Transform.Parent?.SceneObject.GetComponentInParent<Circle>();

    public void OnPointerDown(PointerEventData e) => Ring?.OnPointerDown(e);

    public void OnDrag(PointerEventData e) => Ring?.OnDrag(e);

    public void OnPointerUp(PointerEventData e) => Ring?.OnPointerUp(e);

    protected override void Awake()
    {
        if (IsNone(art)) art = Transform.Find("Art");
    }

    protected override void OnEnable() => _placed = false;

    protected override void Update()
    {
        if (IsNone(art)) return;
        var target = Transform.Position;
        var angle = Transform.EulerZ;
        if (!_placed || glideTime <= 0f)
        {
            _placed = true;
            Settle(target, angle);
            return;
        }
        if (target != _lastTarget || Math.Abs(Mathx.DeltaAngle(angle, _lastAngle)) > 0.001f)
        {
            // Moved since the last frame: glide from where the picture is shown now.
            _from = art!.Position;
            _fromAngle = art.EulerZ;
            _lastTarget = target;
            _lastAngle = angle;
            _elapsed = 0f;
        }
        if (_elapsed >= glideTime) return;
        _elapsed += Time.DeltaTime;
        var u = Math.Min(1f, _elapsed / glideTime);
        u = 1f - (1f - u) * (1f - u);
        art!.Position = Vector3.Lerp(_from, target, u);
        art.EulerZ = _fromAngle + Mathx.DeltaAngle(_fromAngle, angle) * u;
        if (u >= 1f) Settle(target, angle);
    }

    private void Settle(Vector3 target, float angle)
    {
        art!.LocalPosition = Vector3.zero;
        art.LocalEulerAngles = Vector3.zero;
        _lastTarget = target;
        _lastAngle = angle;
        _elapsed = glideTime;
    }
}
