using Orrery.Engine.Core;

namespace Orrery.Game.Behaviours;

/// <summary>Switching lists of objects that scene data fills in; missing entries are skipped.</summary>
internal static class Switch
{
    public static void All(List<SceneObject?>? objects, bool active)
    {
        if (objects is null) return;
        foreach (var obj in objects.ToArray())
            if (!EngineObject.IsNone(obj)) obj!.SetActive(active);
    }
}
