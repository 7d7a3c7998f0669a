using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Input;

/// <summary>Requests the game makes of the application; the backend carries them out.</summary>
public static class Application
{
    public static RuntimePlatform Platform => Device.Platform;

    public static bool IsQuitRequested => InputState.Current?.QuitRequested ?? false;

    /// <summary>Asks the backend to end the run after the current frame.</summary>
    public static void Quit()
    {
        if (InputState.Current is { } s) s.RequestQuit();
        else Log.Warning("Quit requested with no world running");
    }

    /// <summary>Asks the backend to open a link in the system browser.</summary>
    public static void OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning("OpenUrl called with an empty link");
            return;
        }
        if (InputState.Current is { } s) s.RequestUrl(url);
        else Log.Warning($"OpenUrl '{url}' requested with no world running");
    }
}
