/*
 * Turns PlayerInput.Touches into text during Update, so a test can compare phases and positions
 * frame by frame.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Input;

namespace Orrery.Engine.Tests.Input;

/// <summary>Writes the touches it sees in Update, one line per frame.</summary>
public class TouchReader : Behaviour
{
    public List<string> log = [];

    protected internal override void Update()
    {
        var touches = PlayerInput.Touches;
        if (touches.Count == 0)
        {
            log.Add("none");
            return;
        }
        // Two touches in one frame give two lines; a zero delta is left out.
        foreach (var t in touches)
            log.Add($"{t.FingerId}:{t.Phase}{t.Position}" + (t.DeltaPosition == Maths.Vector2.zero || t.Phase == TouchPhase.Began ? "" : $"+{t.DeltaPosition}"));
    }
}
