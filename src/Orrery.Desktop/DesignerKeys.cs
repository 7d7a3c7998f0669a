using Raylib_cs;

namespace Orrery.Desktop;

/// <summary>The designer mode's keys, read from the window: F1 shows or hides the state inspector, F5 reloads the room.</summary>
public static class DesignerKeys
{
    public static bool InspectorToggled => Raylib.IsKeyPressed(KeyboardKey.F1);

    public static bool ReloadPressed => Raylib.IsKeyPressed(KeyboardKey.F5);
}
