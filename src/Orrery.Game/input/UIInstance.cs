using Orrery.Engine.Core;

namespace Orrery.Game.Input;

/// <summary>Keeps a single interface root: a second one, loaded with a later scene, removes itself.</summary>
public class UIInstance : Behaviour
{
    private static readonly WorldScoped<UIInstance> Recorded = new();

    public static UIInstance? Instance
    {
        get
        {
            var v = Recorded.Value;
            return IsNone(v) ? null : v;
        }
    }

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        Recorded.Value = this;
    }
}
