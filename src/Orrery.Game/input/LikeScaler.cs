using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Routines;
using Orrery.Engine.UI;

namespace Orrery.Game.Input;

/// <summary>
/// A banner that pulses for attention: its rectangle grows to <see cref="firstState"/>, shrinks to
/// <see cref="secondState"/> and settles on <see cref="finalState"/>, in real time, again after
/// <see cref="loopDelay"/> with <see cref="loop"/>. <see cref="Banner"/> opens <see cref="storeUrl"/>.
/// </summary>
public class LikeScaler : Behaviour
{
    public RectTransform? mytrans;
    public Vector2 firstState;
    public Vector2 secondState;
    public Vector2 finalState;
    public float speed = 100f;
    public bool loop;
    public float loopDelay = 3f;

    /// <summary>The page the banner's button opens.</summary>
    public string storeUrl = "";

    protected override void Start()
    {
        if (IsNone(mytrans)) mytrans = Transform as RectTransform;
        if (mytrans is null) return;
        StartRoutine(Pulse(mytrans));
    }

    public void Banner()
    {
        if (!string.IsNullOrEmpty(storeUrl)) Application.OpenUrl(storeUrl);
    }

    private IEnumerator<Wait?> Pulse(RectTransform rect)
    {
        while (true)
        {
            foreach (var (target, factor) in new[] { (firstState, 7f), (secondState, 4f), (finalState, 2f) })
            {
                while (rect.SizeDelta != target)
                {
                    rect.SizeDelta = Vector2.MoveTowards(rect.SizeDelta, target, speed * factor * Time.UnscaledDeltaTime);
                    if (rect.SizeDelta == target) break;
                    yield return null;
                }
            }
            if (!loop) yield break;
            yield return Wait.Seconds(loopDelay);
        }
    }
}
