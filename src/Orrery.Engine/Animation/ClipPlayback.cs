namespace Orrery.Engine.Animation;

/// <summary>
/// The playhead of one clip: time since the start (not wrapped, so passes can be counted), the
/// pose at that time and the events passed on the way. An event fires when the playhead moves
/// past its time, once per pass of a looping clip; on the first move after a start the start
/// time itself counts, so events at 0 fire on the first sample.
/// </summary>
internal sealed class ClipPlayback
{
    /// <summary>More passes than this in one move fire only the last ones' events (a tiny looping clip in a long frame).</summary>
    private const int MaxPassesPerMove = 64;

    private bool _sampled;

    public ClipPlayback(AnimationClip? clip, bool loop, float nominalLength = 0f)
    {
        Clip = clip;
        Loop = loop;
        NominalLength = nominalLength;
    }

    public AnimationClip? Clip { get; }
    public bool Loop { get; set; }

    /// <summary>Length used without a clip or with an empty one (an empty state still has a time for exit times).</summary>
    public float NominalLength { get; }

    public float Length => Clip is { } c && c.Length > 0f ? c.Length : NominalLength;

    /// <summary>Seconds since the start, counting every pass of a looping clip.</summary>
    public double Time { get; private set; }

    /// <summary>Changes at every restart, so callers can tell that an event receiver restarted or replaced the playback.</summary>
    public int Version { get; private set; }

    /// <summary>Time within the clip: wrapped for a looping clip, held at the end for one that plays once.</summary>
    public double LocalTime
    {
        get
        {
            var length = (double)Length;
            if (length <= 0) return 0;
            if (!Loop) return Math.Min(Time, length);
            var r = Time % length;
            return r < 0 ? r + length : r;
        }
    }

    public double NormalizedTime => Length > 0 ? Time / Length : 0;

    public bool ReachedEnd => !Loop && Time >= Length;

    public void Restart(double time = 0)
    {
        Time = Math.Max(0, time);
        _sampled = false;
        Version++;
    }

    /// <summary>Jumps to a time without posing; the events in between are skipped.</summary>
    public void Seek(double time) => Time = Math.Max(0, time);

    /// <summary>Poses at the current time without firing events.</summary>
    public void Pose(BoundClip? bound) => bound?.Apply((float)LocalTime);

    /// <summary>
    /// Moves the playhead, poses, then fires the events passed (when <paramref name="fire"/> is
    /// given). Moving backwards starts a new pass from 0.
    /// </summary>
    public void MoveTo(double time, BoundClip? bound, Action<AnimationClip, AnimationEvent>? fire)
    {
        if (time < 0) time = 0;
        var from = Time;
        var inclusive = !_sampled;
        if (time < from)
        {
            from = 0;
            inclusive = true;
        }
        Time = time;
        _sampled = true;
        var version = Version;
        bound?.Apply((float)LocalTime);
        if (fire is not null && Clip is { } clip && Version == version) FireEvents(clip, from, time, inclusive, fire, version);
    }

    private void FireEvents(AnimationClip clip, double from, double to, bool inclusive, Action<AnimationClip, AnimationEvent> fire, int version)
    {
        var events = clip.SortedEvents();
        if (events.Length == 0) return;
        double length = Length;

        if (!Loop || length <= 0)
        {
            var a = Math.Min(from, length);
            var b = Math.Min(to, length);
            foreach (var e in events)
            {
                double t = e.time;
                if ((t > a || (inclusive && t >= a)) && t <= b)
                {
                    fire(clip, e);
                    if (Version != version) return;
                }
            }
            return;
        }

        var firstPass = (long)Math.Floor(from / length);
        var lastPass = (long)Math.Floor(to / length);
        if (lastPass - firstPass > MaxPassesPerMove) firstPass = lastPass - MaxPassesPerMove;
        for (var pass = Math.Max(0, firstPass); pass <= lastPass; pass++)
        {
            foreach (var e in events)
            {
                if (e.time < 0 || e.time > length) continue;
                var t = pass * length + e.time;
                if ((t > from || (inclusive && t >= from)) && t <= to)
                {
                    fire(clip, e);
                    if (Version != version) return;
                }
            }
        }
    }
}
