using Orrery.Engine.Core;

namespace Orrery.Game.Flow;

/// <summary>Makes the scene it is placed in the one a saved game continues from.</summary>
public class SaveCurrScene : Behaviour
{
    protected override void Start() => SaveThisAsCurrent();

    public void SaveThisAsCurrent() => SavedScene.Save();
}
