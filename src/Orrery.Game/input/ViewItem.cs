using Orrery.Engine.Animation;
using Orrery.Engine.Core;

namespace Orrery.Game.Input;

/// <summary>One page of a <see cref="View"/>: its object, and what runs when it is shown or hidden.</summary>
public sealed class ViewItem
{
    public string name = "";
    public SceneObject? gameObj;
    public ViewItemEvents events = new();

    /// <summary>The page's animator, taken on first use.</summary>
    [NonSerialized] public Animator? anim;

    public void Init()
    {
        if (anim is null && !EngineObject.IsNone(gameObj)) anim = gameObj!.GetComponent<Animator>();
    }

    /// <summary>Hides the page; only a page that was shown tells its behaviours and runs <see cref="ViewItemEvents.onHide"/>.</summary>
    public void Hide()
    {
        Init();
        if (EngineObject.IsNone(gameObj)) return;
        if (gameObj!.ActiveSelf)
        {
            foreach (var b in gameObj.GetComponents<ViewItemBehaviour>()) b.OnHide();
            events.onHide.Invoke();
        }
        gameObj.SetActive(false);
    }

    /// <summary>Shows the page; only a page that was hidden tells its behaviours and runs <see cref="ViewItemEvents.onShow"/>.</summary>
    public void Show()
    {
        Init();
        if (EngineObject.IsNone(gameObj)) return;
        var wasActive = gameObj!.ActiveSelf;
        gameObj.SetActive(true);
        if (wasActive) return;
        foreach (var b in gameObj.GetComponents<ViewItemBehaviour>()) b.OnShow();
        events.onShow.Invoke();
    }
}
