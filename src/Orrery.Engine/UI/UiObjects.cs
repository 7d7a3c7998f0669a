using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Engine.UI;

/// <summary>Walks shared by canvas elements: their rectangle, their canvas and the canvas groups above them.</summary>
internal static class UiObjects
{
    /// <summary>The object's rectangle, replacing a plain transform (placement kept) the first time it is asked for.</summary>
    public static RectTransform EnsureRectTransform(SceneObject obj) =>
        obj.Transform as RectTransform ?? obj.AddComponent<RectTransform>();

    /// <summary>The nearest canvas, from the object up, that sorts on its own (a root or an override).</summary>
    public static Canvas? SortingCanvas(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { IsSortingRoot: true } c) return c;
        return null;
    }

    /// <summary>Every canvas from the object up to its sorting canvas is switched on (a switched-off canvas hides its branch).</summary>
    public static bool CanvasChainEnabled(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not { } c) continue;
            if (!c.Enabled) return false;
            if (c.IsSortingRoot) return true;
        }
        return false;
    }

    /// <summary>Product of the alphas of the enabled canvas groups from the object up, stopping after a group that ignores its parents.</summary>
    public static float GroupAlpha(SceneObject obj)
    {
        var alpha = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            foreach (var c in t.SceneObject.components)
            {
                if (c is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                alpha *= Mathx.Clamp01(g.alpha);
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
        return alpha;
    }

    /// <summary>False when an enabled canvas group from the object up (within the groups that count) stops pointer rays.</summary>
    public static bool GroupsBlockRaycasts(SceneObject obj) => AllGroups(obj, static g => g.blocksRaycasts);

    /// <summary>False when an enabled canvas group from the object up (within the groups that count) makes its controls inert.</summary>
    public static bool GroupsAllowInteraction(SceneObject obj) => AllGroups(obj, static g => g.interactable);

    private static bool AllGroups(SceneObject obj, Func<CanvasGroup, bool> test)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            foreach (var c in t.SceneObject.components)
            {
                if (c is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                if (!test(g)) return false;
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
        return true;
    }
}
