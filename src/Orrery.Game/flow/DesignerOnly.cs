using Orrery.Engine.Core;

namespace Orrery.Game.Flow;

/// <summary>Switches its object off when it wakes unless the game runs in designer mode: a designers' aid players never see.</summary>
public class DesignerOnly : Behaviour
{
    protected override void Awake()
    {
        if (!DesignerMode.Enabled) SceneObject.SetActive(false);
    }
}
