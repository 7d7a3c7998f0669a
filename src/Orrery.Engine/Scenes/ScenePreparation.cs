namespace Orrery.Engine.Scenes;

/// <summary>
/// The work of getting a scene ready before it is switched to (its images read and handed to the
/// graphics card, say), done by the world's systems while the current scene goes on. Systems add
/// what they will do when the preparation begins and complete it as they go, from any thread; a
/// background load's progress follows it, and it is done when nothing is left. A preparation that
/// nobody adds to is done at once (headless runs).
/// </summary>
public sealed class ScenePreparation
{
    private int _work;
    private int _done;

    internal ScenePreparation(string sceneName, double startedAt)
    {
        SceneName = sceneName;
        StartedAt = startedAt;
    }

    public string SceneName { get; }

    /// <summary>Unscaled game time at which the preparation began.</summary>
    internal double StartedAt { get; }

    /// <summary>Set once the scene has been switched to (or the preparation given up).</summary>
    public bool IsOver { get; internal set; }

    public int Work => Volatile.Read(ref _work);

    public int Done => Volatile.Read(ref _done);

    /// <summary>Announces work; announce before completing the work that announced it, so the preparation never looks done too early.</summary>
    public void AddWork(int units = 1)
    {
        if (units > 0) Interlocked.Add(ref _work, units);
    }

    public void Complete(int units = 1)
    {
        if (units > 0) Interlocked.Add(ref _done, units);
    }

    /// <summary>The share of the announced work that is done, 0..1 (1 with none announced).</summary>
    public float Fraction
    {
        get
        {
            var work = Work;
            return work <= 0 ? 1f : Math.Clamp((float)Done / work, 0f, 1f);
        }
    }

    public bool IsComplete => Done >= Work;
}
