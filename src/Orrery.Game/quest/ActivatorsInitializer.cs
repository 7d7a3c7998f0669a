using Orrery.Engine.Core;

namespace Orrery.Game.Quest;

/// <summary>
/// Initialises a group of activators that the scene-load pass does not reach, such as those on
/// objects that survive scene changes. Each activator is initialised once.
/// </summary>
public class ActivatorsInitializer : Behaviour
{
    public bool activateAllChildren = true;
    public bool activateOnStart = true;
    public List<Component?> customActivators = [];

    [NonSerialized]
    public List<IActivator>? allActivators;

    protected override void Start()
    {
        if (activateOnStart) InitActivators();
    }

    public void InitActivators()
    {
        if (activateAllChildren && allActivators is null) allActivators = GetComponentsInChildren<IActivator>(true);
        allActivators ??= [];
        foreach (var c in customActivators)
            if (!IsNone(c) && c is IActivator a && !allActivators.Contains(a)) allActivators.Add(a);
        foreach (var a in allActivators.ToArray())
        {
            if (a.Initialized) continue;
            a.Init();
            a.RefreshSelf();
        }
    }
}
