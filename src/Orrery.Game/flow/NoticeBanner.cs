using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Routines;
using Orrery.Engine.UI;

namespace Orrery.Game.Flow;

/// <summary>
/// Shows the host's messages for the player (see <see cref="PlayerNotice"/>) one after another,
/// each for <see cref="showTime"/> real seconds or until tapped. The banner object stays hidden
/// while there is nothing to say.
/// </summary>
public class NoticeBanner : Behaviour, IPointerClickHandler
{
    public Text? message;
    public SceneObject? panel;
    public float showTime = 8f;

    private RoutineHandle? _showing;

    protected override void Start()
    {
        if (panel is not null) panel.SetActive(false);
        ShowNext();
    }

    public void ShowNext()
    {
        if (_showing is { IsRunning: true }) StopRoutine(_showing);
        if (!PlayerNotice.TryTake(out var text))
        {
            if (panel is not null) panel.SetActive(false);
            return;
        }
        if (message is not null) message.text = text;
        if (panel is not null) panel.SetActive(true);
        _showing = StartRoutine(HideLater());
    }

    private IEnumerator<Wait?> HideLater()
    {
        yield return Wait.RealSeconds(showTime);
        ShowNext();
    }

    public void OnPointerClick(PointerEventData e) => ShowNext();

    /// <summary>Shows a message posted while the menu is already up, on the banner that is idle (none: it waits for the next banner's start).</summary>
    public static void ShowPendingNotices()
    {
        if (!PlayerNotice.HasPending) return;
        foreach (var banner in SceneObject.FindAll<NoticeBanner>())
        {
            if (banner._showing is { IsRunning: true }) continue;
            banner.ShowNext();
            return;
        }
    }
}
