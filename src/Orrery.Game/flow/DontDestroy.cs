using Orrery.Engine.Core;

namespace Orrery.Game.Flow;

/// <summary>Lets its object survive scene changes, with no check for copies.</summary>
public class DontDestroy : Behaviour
{
    protected override void Start() => DontDestroyOnLoad(SceneObject);
}
