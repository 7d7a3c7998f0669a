/*
 * Supplies the test behaviours that turn engine activity into lists of strings. Recorder writes
 * each callback to the static Calls.Log, shared by all recorders, so the order between objects can
 * be compared. Ticker keeps its own list and offers routines that note the time or frame number
 * around each kind of wait. These routines are iterators: nothing in them runs until something
 * steps through them.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Routines;

namespace Orrery.Engine.Tests.Core;

/// <summary>A shared log of lifecycle calls, in the order they happened.</summary>
public static class Calls
{
    public static readonly List<string> Log = [];
    public static void Add(string s) => Log.Add(s);
}

/// <summary>Records every lifecycle callback it receives as "name.Callback".</summary>
public class Recorder : Behaviour
{
    public string label = "";
    /// <summary>
    /// Worked out on each call, so a label set later takes effect from the next callback.
    /// </summary>
    private string L => string.IsNullOrEmpty(label) ? Name : label;

    protected internal override void Awake() => Calls.Add($"{L}.Awake");
    protected internal override void OnEnable() => Calls.Add($"{L}.OnEnable");
    protected internal override void Start() => Calls.Add($"{L}.Start");
    protected internal override void Update() => Calls.Add($"{L}.Update");
    protected internal override void LateUpdate() => Calls.Add($"{L}.LateUpdate");
    protected internal override void OnDisable() => Calls.Add($"{L}.OnDisable");
    protected internal override void OnDestroy() => Calls.Add($"{L}.OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Calls.Add($"{L}.{(paused ? "paused" : "resumed")}");
}

public class Ticker : Behaviour
{
    public List<string> steps = [];

    /// <summary>
    /// Notes scaled game time before and after, whereas RealSeconds waits and reports in unscaled
    /// time.
    /// </summary>
    public IEnumerator<Wait?> Seconds(float s)
    {
        steps.Add($"begin@{Time.GameTime:0.###}");
        yield return Wait.Seconds(s);
        steps.Add($"end@{Time.GameTime:0.###}");
    }

    public IEnumerator<Wait?> RealSeconds(float s)
    {
        yield return Wait.RealSeconds(s);
        steps.Add($"real@{Time.UnscaledTime:0.###}");
    }

    public IEnumerator<Wait?> Frames(int n)
    {
        steps.Add($"f{Time.FrameCount}");
        yield return Wait.Frames(n);
        steps.Add($"f{Time.FrameCount}");
    }

    public IEnumerator<Wait?> Outer()
    {
        steps.Add($"outer-start f{Time.FrameCount}");
        // The frame numbers written by both routines show in which frame the outer one resumes
        // after the inner one ends.
        yield return Wait.For(Inner());
        steps.Add($"outer-resume f{Time.FrameCount}");
    }

    public IEnumerator<Wait?> Inner()
    {
        steps.Add($"inner-1 f{Time.FrameCount}");
        yield return null;
        steps.Add($"inner-2 f{Time.FrameCount}");
    }

    public IEnumerator<Wait?> EndOfFrame()
    {
        yield return Wait.EndOfFrame;
        steps.Add($"eof f{Time.FrameCount}");
    }

    /// <summary>
    /// Has no end of its own, so a test can see when stopping it takes effect.
    /// </summary>
    public IEnumerator<Wait?> Forever()
    {
        while (true)
        {
            steps.Add($"tick f{Time.FrameCount}");
            yield return null;
        }
    }

    protected internal override void LateUpdate()
    {
        // Leaves a mark if an end-of-frame entry is already the latest one when LateUpdate runs,
        // including one from an earlier frame. The mark then becomes the last entry, so it is not
        // added again straight away.
        if (steps.Count > 0 && steps[^1].StartsWith("eof")) steps.Add("late-after-eof?");
    }
}
