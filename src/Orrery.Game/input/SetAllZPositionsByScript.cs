/*
 * Walks the active scene from its roots down, one generation at a time, and sets z from each
 * SetZPosition found. Awake and Start share wasSetted, so the walk they trigger runs once at most;
 * a direct call to SetZPositions neither checks nor sets that flag.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Game.Input;

/// <summary>Gives every object of the scene that carries a <see cref="SetZPosition"/> the depth it asks for, once.</summary>
public class SetAllZPositionsByScript : Behaviour
{
    public bool onAwake = true;
    public bool onStart;
    [NonSerialized] public bool wasSetted;
    public bool verbose;

    protected override void Awake()
    {
        if (!onAwake || wasSetted) return;
        SetZPositions();
        wasSetted = true;
    }

    protected override void Start()
    {
        if (!onStart || wasSetted) return;
        SetZPositions();
        wasSetted = true;
    }

    public void SetZPositions()
    {
        if (verbose) Log.Info("SetZPositions", this);
        if (World.Current is not { } world) return;
        var generation = world.Scenes.ActiveScene.GetRootObjects().ToList();
        while (generation.Count > 0)
        {
            var next = new List<SceneObject>();
            foreach (var obj in generation)
            {
                foreach (var child in obj.Transform.Children) next.Add(child.SceneObject);
                // Parents are placed a generation before their children, because moving a parent
                // later would shift children already placed. An order of 3 gives z -3.
                if (obj.GetComponent<SetZPosition>() is { } z) SetAllZPositionsByOrderInLayer.SetZ(obj.Transform, -z.sortingOrder);
            }
            generation = next;
        }
    }
}
