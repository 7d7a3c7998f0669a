using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.Routines;

/// <summary>Steps routines once per frame after Update, and end-of-frame waits after rendering.</summary>
public sealed class RoutineScheduler
{
    private sealed class Running
    {
        public required Behaviour Owner;
        public required IEnumerator<Wait?> Body;
        public required RoutineHandle Handle;
        public int ResumeFrame;
        public double ResumeTime = double.NegativeInfinity;
        public bool RealTime;
        public bool AtEndOfFrame;
        public RoutineHandle? WaitingOn;
        public Func<bool>? Until;
        public long Number;
    }

    private readonly World _world;
    private readonly List<Running> _running = [];
    // The routines a pass resumes, taken before the first of them runs; passes do not nest.
    private readonly List<Running> _pass = [];

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

    /// <summary>How many routines have been started so far: a mark for <see cref="AnyRunningSince"/>.</summary>
    public long Started { get; private set; }

    /// <summary>
    /// Whether a routine started after the mark (a value of <see cref="Started"/>) is still running:
    /// a tool that waits for what an action set off asks this, so routines that run for good (a
    /// pendulum, a flicker) started before the mark do not keep it waiting.
    /// </summary>
    public bool AnyRunningSince(long mark)
    {
        foreach (var r in _running)
            if (r.Number > mark) return true;
        return false;
    }

    internal RoutineHandle Start(Behaviour owner, IEnumerator<Wait?> body)
    {
        var handle = new RoutineHandle();
        if (EngineObject.IsNone(owner) || !owner.SceneObject.ActiveInHierarchy || !owner.SceneObject.IsLive)
        {
            Log.Error($"Routine couldn't be started because the object '{(owner is null ? "" : owner.Name)}' is inactive", owner);
            handle.FinishedFrame = _world.FrameCount;
            return handle;
        }
        var r = new Running { Owner = owner, Body = body, Handle = handle, Number = ++Started };
        handle.IsRunning = true;
        _running.Add(r);
        Step(r);
        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        var r = _running.Find(x => ReferenceEquals(x.Handle, handle));
        if (r is not null) Finish(r);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _running.ToArray())
            if (ReferenceEquals(r.Owner, owner)) Finish(r);
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _running.ToArray())
            if (ReferenceEquals(r.Owner.SceneObject, obj)) Finish(r);
    }

    internal void StopAllInScene(Scene scene)
    {
        foreach (var r in _running.ToArray())
            if (r.Owner.IsDestroyed || r.Owner.SceneObject.Scene is null || ReferenceEquals(r.Owner.SceneObject.Scene, scene)) Finish(r);
    }

    private void Finish(Running r)
    {
        if (!_running.Remove(r)) return;
        r.Handle.IsRunning = false;
        r.Handle.FinishedFrame = _world.FrameCount;
        try { r.Body.Dispose(); } catch (Exception) { /* a routine's finally block failing must not stop others */ }
    }

    /// <summary>Resumes due routines (after Update) in the order they were started.</summary>
    internal void ResumeFrameRoutines() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrameRoutines() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        _pass.AddRange(_running);
        try
        {
            foreach (var r in _pass)
            {
                if (!r.Handle.IsRunning) continue;
                if (r.AtEndOfFrame != endOfFrame) continue;
                if (!IsDue(r)) continue;
                Step(r);
            }
        }
        finally { _pass.Clear(); }
    }

    private bool IsDue(Running r)
    {
        var frame = _world.FrameCount;
        if (r.AtEndOfFrame) return frame >= r.ResumeFrame;
        if (frame < r.ResumeFrame) return false;
        if (r.WaitingOn is { } h)
        {
            if (h.IsRunning) return false;
            return frame > h.FinishedFrame;
        }
        if (r.Until is { } until)
        {
            try { return until(); }
            catch (Exception ex) { Log.Error($"Routine condition failed: {ex.Message}", r.Owner); return true; }
        }
        var now = r.RealTime ? _world.UnscaledTimeD : _world.GameTimeD;
        return now + 1e-6 >= r.ResumeTime;
    }

    private void Step(Running r)
    {
        bool moved;
        try { moved = r.Body.MoveNext(); }
        catch (Exception ex)
        {
            Log.Error($"Routine of '{r.Owner.Name}' failed: {ex}", r.Owner);
            Finish(r);
            return;
        }
        if (!moved || !r.Handle.IsRunning)
        {
            Finish(r);
            return;
        }

        var frame = _world.FrameCount;
        r.ResumeFrame = frame + 1;
        r.ResumeTime = double.NegativeInfinity;
        r.AtEndOfFrame = false;
        r.WaitingOn = null;
        r.Until = null;
        switch (r.Body.Current)
        {
            case null:
                break;
            case Wait.FramesWait f:
                r.ResumeFrame = frame + f.Count;
                break;
            case Wait.EndOfFrameWait:
                // Asked for during the end-of-frame pass (or between frames): that pass is over, take the next one.
                r.AtEndOfFrame = true;
                r.ResumeFrame = _world.InFrame && _world.Phase != FramePhase.EndOfFrame ? frame : frame + 1;
                break;
            case Wait.SecondsWait s:
                r.RealTime = s.RealTime;
                r.ResumeTime = (s.RealTime ? _world.UnscaledTimeD : _world.GameTimeD) + s.Duration;
                break;
            case Wait.Delay d:
                r.RealTime = d.RealTime;
                r.ResumeTime = (d.RealTime ? _world.UnscaledTimeD : _world.GameTimeD) + d.Duration;
                break;
            case Wait.NestedWait n:
                r.WaitingOn = n.Handle ?? Start(r.Owner, n.Routine!);
                if (!r.WaitingOn.IsRunning) r.ResumeFrame = System.Math.Max(frame, r.WaitingOn.FinishedFrame) + 1;
                break;
            case Wait.UntilWait u:
                r.Until = u.Condition;
                break;
        }
    }
}
