/*
 * Answers device questions from the current world's input state on each read, falling back to
 * operating system detection, or to false for capabilities, when there is no world.
 */
namespace Orrery.Engine.Input;

/// <summary>The device the game runs on.</summary>
public static class Device
{
    /// <summary>
    /// Reading this can add an input state to the current world, since Current creates one on first
    /// use.
    /// </summary>
    public static RuntimePlatform Platform => InputState.Current?.Platform ?? InputState.DetectPlatform();

    public static string PlatformName => Platform switch
    {
        RuntimePlatform.WindowsDesktop => "Windows",
        RuntimePlatform.LinuxDesktop => "Linux",
        RuntimePlatform.MacDesktop => "macOS",
        RuntimePlatform.Android => "Android",
        RuntimePlatform.IPhone => "iOS",
        RuntimePlatform.Web => "Web",
        _ => throw new NotImplementedException($"Platform {Platform}"),
    };

    /// <summary>
    /// A browser on a phone reports Web, so it is not mobile here.
    /// </summary>
    public static bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <summary>Apple's phone or desktop.</summary>
    public static bool IsApple => Platform is RuntimePlatform.IPhone or RuntimePlatform.MacDesktop;

    public static bool HasTilt => InputState.Current?.HasTilt ?? false;

    /// <summary>
    /// False without a world, though a new input state starts with true.
    /// </summary>
    public static bool KeyboardSupported => InputState.Current?.KeyboardSupported ?? false;
}
