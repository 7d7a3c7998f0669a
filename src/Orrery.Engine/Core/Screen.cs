namespace Orrery.Engine.Core;

/// <summary>
/// The design resolution the game is laid out for. Screen coordinates are design pixels,
/// origin bottom-left, y up; the backend scales and letterboxes them into the window.
/// </summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    public static float Aspect => (float)Width / Height;
}
