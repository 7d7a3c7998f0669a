using Orrery.Engine.Maths;

namespace Orrery.Engine.Input;

/// <summary>What the player does, as the game reads it: the current world's <see cref="InputState"/> for this frame.</summary>
public static class PlayerInput
{
    private static InputState? State => InputState.Current;

    /// <summary>Pressed pointers (fingers, or the mouse with its button down), plus those lifted this frame.</summary>
    public static IReadOnlyList<Touch> Touches => State?.Touches ?? [];

    public static int TouchCount => Touches.Count;

    public static Touch GetTouch(int index) => Touches[index];

    /// <summary>The pointer with the given id this frame, pressed or hovering.</summary>
    public static bool TryGetTouch(int pointerId, out Touch touch)
    {
        if (State is { } s) return s.TryGetPointer(pointerId, out touch);
        touch = default;
        return false;
    }

    /// <summary>Every pointer, the hovering mouse included.</summary>
    public static IReadOnlyList<Touch> Pointers => State?.Pointers ?? [];

    public static Vector2 MousePosition => TryGetTouch(InputState.MousePointerId, out var t) ? t.Position : Vector2.zero;

    /// <summary>The device's acceleration in units of gravity; zero without tilt.</summary>
    public static Vector3 Acceleration => State?.Acceleration ?? Vector3.zero;

    public static bool HasTilt => State?.HasTilt ?? false;

    public static bool GetKey(Key key) => State?.GetKey(key) ?? false;
    public static bool GetKeyDown(Key key) => State?.GetKeyDown(key) ?? false;
    public static bool GetKeyUp(Key key) => State?.GetKeyUp(key) ?? false;
    public static bool AnyKeyDown => State?.AnyKeyDown ?? false;

    /// <summary>Text typed on a physical keyboard this frame.</summary>
    public static string TypedText => State?.TypedText ?? "";

    public static Vector2 ScrollDelta => State?.ScrollDelta ?? Vector2.zero;
}
