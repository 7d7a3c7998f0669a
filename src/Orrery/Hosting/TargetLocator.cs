using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;
using Orrery.Engine.UI;
using Orrery.Scripting;

namespace Orrery.Hosting;

/// <summary>
/// Where a script's target is on the screen, in design pixels: canvas elements at the centre of
/// their rectangle; world objects at the centre of their collider (else their sprite, else their
/// position) as the main camera shows it.
/// </summary>
internal static class TargetLocator
{
    /// <summary>Tag of the inventory bar's slots, which <c>slot N</c> counts in scene order.</summary>
    public const string SlotTag = "InventorySlot";

    public static Vector2? Locate(World world, ScriptTarget target, out string? problem)
    {
        problem = null;
        switch (target.Kind)
        {
            case ScriptTargetKind.Point:
                return target.Point;
            case ScriptTargetKind.Slot:
                {
                    var slots = SceneObject.FindAllWithTag(SlotTag);
                    if (target.Slot > slots.Count)
                    {
                        problem = slots.Count == 0
                            ? $"there is no inventory slot (no active object tagged '{SlotTag}')"
                            : $"there are only {slots.Count} inventory slots, not {target.Slot}";
                        return null;
                    }
                    return OnScreen(world, slots[target.Slot - 1], $"slot {target.Slot}", out problem);
                }
            default:
                {
                    var obj = ObjectPaths.Find(world, target.Path);
                    if (obj is null)
                    {
                        problem = $"there is no object '{target.Path}'";
                        return null;
                    }
                    if (!obj.ActiveInHierarchy)
                    {
                        problem = $"'{target.Path}' is {ObjectPaths.WhyInactive(obj)}";
                        return null;
                    }
                    return OnScreen(world, obj, $"'{target.Path}'", out problem);
                }
        }
    }

    private static Vector2? OnScreen(World world, SceneObject obj, string what, out string? problem)
    {
        problem = null;
        Vector2 point;
        if (obj.Transform is RectTransform rt)
        {
            point = rt.ScreenQuad.Center;
        }
        else
        {
            var camera = Camera.Main;
            if (camera is null)
            {
                problem = $"{what} is a world object, but no camera is on";
                return null;
            }
            var worldPoint = WorldCentre(obj);
            var screen = camera.WorldToScreenPoint(new Vector3(worldPoint.x, worldPoint.y, obj.Transform.Position.z));
            point = new Vector2(screen.x, screen.y);
        }
        if (point.x < 0 || point.y < 0 || point.x > Screen.Width || point.y > Screen.Height)
        {
            problem = $"{what} is off the screen, at {point}";
            return null;
        }
        WarnWhenCovered(world, obj, point, what);
        return point;
    }

    private static Vector2 WorldCentre(SceneObject obj)
    {
        var collider = obj.GetComponents<Collider2D>().FirstOrDefault(c => c.IsActiveAndEnabled);
        if (collider is not null)
        {
            var centre = collider.Bounds.center;
            // The middle of a bent shape's box can lie outside it; its own centre point then serves.
            return collider.OverlapPoint(centre) ? centre : collider.WorldCenter;
        }
        var sprite = obj.GetComponent<SpriteRenderer>();
        if (sprite is not null && sprite.IsDrawn) return sprite.Bounds.center;
        return obj.Transform.Position;
    }

    /// <summary>A tap that would land on something else is still played, as a player's would be, but the log says so.</summary>
    private static void WarnWhenCovered(World world, SceneObject obj, Vector2 point, string what)
    {
        var pointer = world.GetSystem<PointerSystem>();
        if (pointer is null) return;
        var hit = pointer.Raycast(point).Object;
        if (hit is null || hit == obj || hit.Transform.IsChildOf(obj.Transform) || obj.Transform.IsChildOf(hit.Transform)) return;
        Log.Warning($"Script: {what} at {point} is covered by '{ObjectPaths.PathOf(hit)}', which gets the pointer");
    }
}
