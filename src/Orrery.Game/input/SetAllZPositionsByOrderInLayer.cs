using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;

namespace Orrery.Game.Input;

/// <summary>
/// Turns sprite drawing order into depth: every sprite's z becomes minus its sorting order, in
/// the whole scene or below this object, once. With the orders then set to zero
/// (<see cref="ProcessOrderLayersForChildren"/>), depth alone keeps the same picture.
/// </summary>
public class SetAllZPositionsByOrderInLayer : Behaviour
{
    public enum WorkIn
    {
        AllScene = 0,
        ThisChildren = 1,
    }

    public bool onAwake = true;
    public bool onStart;
    public WorkIn workIn = WorkIn.AllScene;
    [NonSerialized] public bool wasSetted;
    public bool verbose = true;
    public bool isProcessedChildrenInEditor;

    protected override void Awake()
    {
        if (!onAwake || wasSetted) return;
        SetZPositions(workIn);
        wasSetted = true;
    }

    protected override void Start()
    {
        if (!onStart || wasSetted) return;
        SetZPositions(workIn);
        wasSetted = true;
    }

    public void SetZPositions(WorkIn workIn)
    {
        if (verbose) Log.Info("SetZPositions(" + workIn + ")", this);
        Walk(workIn, r => SetZ(r.Transform, -r.sortingOrder));
    }

    public void SetOrdderlayersToZero(WorkIn workIn)
    {
        if (verbose) Log.Info("SetOrdderlayersToZero(" + workIn + ")", this);
        Walk(workIn, r => r.sortingOrder = 0);
    }

    /// <summary>Design-time aid: depth from order below this object, then the orders set to zero; once.</summary>
    public void ProcessOrderLayersForChildren()
    {
        if (isProcessedChildrenInEditor)
        {
            Log.Warning("Is alredy processed!", this);
            return;
        }
        SetZPositions(WorkIn.ThisChildren);
        SetOrdderlayersToZero(WorkIn.ThisChildren);
        isProcessedChildrenInEditor = true;
    }

    /// <summary>The first generation of the walk: the scene's root objects, or this object.</summary>
    public List<SceneObject> GetCurrGeneration(WorkIn workIn, List<SceneObject> list)
    {
        switch (workIn)
        {
            case WorkIn.AllScene:
                if (World.Current is { } world) list.AddRange(world.Scenes.ActiveScene.GetRootObjects());
                break;
            case WorkIn.ThisChildren:
                list.Add(SceneObject);
                break;
            default:
                Log.Error("No enum processing for workIn", this);
                break;
        }
        return list;
    }

    private void Walk(WorkIn workIn, Action<SpriteRenderer> act)
    {
        var generation = GetCurrGeneration(workIn, []);
        while (generation.Count > 0)
        {
            if (verbose) Log.Info("currGeneration " + generation.Count, this);
            var next = new List<SceneObject>();
            foreach (var obj in generation)
            {
                foreach (var child in obj.Transform.Children) next.Add(child.SceneObject);
                if (obj.GetComponent<SpriteRenderer>() is { } renderer) act(renderer);
            }
            generation = next;
        }
    }

    internal static void SetZ(Transform t, float z)
    {
        var p = t.Position;
        if (p.z != z) t.Position = new Vector3(p.x, p.y, z);
    }
}
