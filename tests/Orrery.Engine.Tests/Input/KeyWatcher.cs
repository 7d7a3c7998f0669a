/*
 * Start, the update methods and an endless routine all pass through Note, so seen lists in running
 * order the phases in which the key counted as newly pressed.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Routines;

namespace Orrery.Engine.Tests.Input;

/// <summary>Notes in every phase of a frame whether a key reads as pressed this frame.</summary>
public class KeyWatcher : Behaviour
{
    public Key key = Key.Enter;
    public readonly List<string> seen = [];

    private void Note(string phase)
    {
        if (PlayerInput.GetKeyDown(key)) seen.Add($"{phase}@{Time.FrameCount}");
    }

    protected internal override void Start()
    {
        Note("Start");
        // Runs to its first wait within Start, so the end of that same frame is already noted.
        StartRoutine(EndOfFrames());
    }

    protected internal override void FixedUpdate() => Note("Fixed");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("Late");

    private IEnumerator<Wait?> EndOfFrames()
    {
        // Never ends by itself; each pass waits for one end of frame.
        while (true)
        {
            yield return Wait.EndOfFrame;
            Note("EndOfFrame");
        }
    }
}
