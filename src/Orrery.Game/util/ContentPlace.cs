using Orrery.Engine.Core;

namespace Orrery.Game.Util;

/// <summary>
/// Names where a component sits in the content, for the log lines of configuration mistakes
/// that only show at run time: "scene 'EntranceHall', object 'Hints/HallDoor', field 'Hint.price'".
/// </summary>
internal static class ContentPlace
{
    public static string Of(Component component, string? field = null)
    {
        var obj = component.SceneObject;
        var scene = obj.Scene?.Name;
        var where = (scene is null or "" ? "" : "scene '" + scene + "', ") + "object '" + PathOf(obj) + "'";
        return field is null ? where : where + ", field '" + component.GetType().Name + "." + field + "'";
    }

    public static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
