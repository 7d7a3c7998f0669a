using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Engine.Routines;

namespace Orrery.Game.Behaviours;

/// <summary>
/// Shows one of several items at a time and changes to another at random intervals of game time
/// (a flickering flame, a twinkling star), in order or at random, switching or cross-fading.
/// </summary>
public class RandomItemActivator : Behaviour
{
    public bool startOnEnable = true;
    public bool forceToKeepOrder;

    /// <summary>Base interval between changes, in seconds of game time.</summary>
    public float updateRate = 1f;

    /// <summary>Up to this much is added to each interval at random.</summary>
    public float randomAddition = 0.5f;

    public bool useAlphaCrossFade;
    public float alphaCrossFadeTime = 0.5f;

    /// <summary>Use the direct children as the items.</summary>
    public bool pickAllChildren;

    public List<SceneObject?> items = [];

    [NonSerialized] public int activeItemIndex = -1;

    private List<SpriteRenderer>[]? _renderers;
    private RoutineHandle? _cycle;
    // The cycle runs as long as the room is shown: its waits are one kept object, not one a step.
    private readonly Wait.Delay _delay = new();

    /// <summary>True while the items change on their own.</summary>
    public bool IsCycling => _cycle is { IsRunning: true };

    protected override void Awake()
    {
        if (!pickAllChildren) return;
        items = [.. Transform.Children.Select(c => (SceneObject?)c.SceneObject)];
    }

    protected override void OnEnable()
    {
        if (!IsCycling && startOnEnable) StartCycle();
    }

    protected override void OnDisable()
    {
        var cycle = _cycle;
        _cycle = null;
        if (cycle is not null) StopRoutine(cycle);
        if (_renderers is null) return;
        foreach (var list in _renderers) SetAlpha(list, 1f);
    }

    /// <summary>Starts changing the items on their own (when it is not already).</summary>
    public void StartCycle()
    {
        if (IsCycling || !SceneObject.ActiveInHierarchy) return;
        _cycle = StartRoutine(Cycle());
    }

    public void ActivateFirstItem()
    {
        activeItemIndex = -1;
        ActivateNextItem();
    }

    public void ActivateNextItem()
    {
        if (items.Count == 0) return;
        activeItemIndex = NextIndex();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!IsNone(item)) item!.SetActive(i == activeItemIndex);
        }
    }

    private int NextIndex()
    {
        var n = items.Count;
        if (forceToKeepOrder) return ((activeItemIndex + 1) % n + n) % n;
        return GameRandom.Range(0, n);
    }

    private float Interval() => updateRate + GameRandom.value * randomAddition;

    private IEnumerator<Wait?> Cycle()
    {
        activeItemIndex = -1;
        ActivateNextItem();
        if (items.Count == 0)
        {
            _cycle = null;
            yield break;
        }
        while (true)
        {
            if (!useAlphaCrossFade)
            {
                yield return _delay.Of(Interval());
                ActivateNextItem();
                continue;
            }

            _renderers ??= CollectRenderers();
            var next = NextIndex();
            if (next == activeItemIndex)
            {
                yield return _delay.Of(Interval());
                continue;
            }
            var before = Interval() - alphaCrossFadeTime;
            if (before > 0f) yield return _delay.Of(before);
            var current = activeItemIndex;
            SetAlpha(_renderers[next], 0f);
            if (!IsNone(items[next])) items[next]!.SetActive(true);
            var timer = alphaCrossFadeTime;
            while (true)
            {
                var ratio = alphaCrossFadeTime > 0f ? timer / alphaCrossFadeTime : 0f;
                if (current >= 0) SetAlpha(_renderers[current], ratio);
                SetAlpha(_renderers[next], 1f - ratio);
                if (ratio <= 0f) break;
                yield return null;
                timer = MathF.Max(0f, timer - Time.DeltaTime);
            }
            // The item faded out stays switched on, at alpha 0, until its turn comes again.
            activeItemIndex = next;
        }
    }

    private List<SpriteRenderer>[] CollectRenderers()
    {
        var lists = new List<SpriteRenderer>[items.Count];
        for (var i = 0; i < items.Count; i++)
            lists[i] = IsNone(items[i]) ? [] : items[i]!.GetComponentsInChildren<SpriteRenderer>(true);
        return lists;
    }

    private static void SetAlpha(List<SpriteRenderer> renderers, float alpha)
    {
        foreach (var r in renderers)
            if (!IsNone(r)) r.color = r.color.WithAlpha(alpha);
    }
}
