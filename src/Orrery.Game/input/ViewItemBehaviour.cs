using Orrery.Engine.Core;

namespace Orrery.Game.Input;

/// <summary>Base of components on a page's object that react to the page being reset, shown or hidden.</summary>
public abstract class ViewItemBehaviour : Behaviour
{
    public virtual void OnReset() { }

    public virtual void OnShow() { }

    public virtual void OnHide() { }
}
