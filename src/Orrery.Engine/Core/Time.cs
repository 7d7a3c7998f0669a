namespace Orrery.Engine.Core;

/// <summary>The current world's clock. Game time is scaled and starts at 0; unscaled time runs on while the time scale is 0.</summary>
public static class Time
{
    public static float GameTime => World.Current?.GameTime ?? 0f;
    public static float UnscaledTime => World.Current?.UnscaledTime ?? 0f;
    public static float DeltaTime => World.Current is { } w ? (w.InFixedStep ? w.FixedDeltaTime : w.DeltaTime) : 0f;
    public static float UnscaledDeltaTime => World.Current?.UnscaledDeltaTime ?? 0f;
    public static float FixedDeltaTime => World.Current?.FixedDeltaTime ?? 0.02f;
    public static int FrameCount => World.Current?.FrameCount ?? 0;

    public static float TimeScale
    {
        get => World.Current?.TimeScale ?? 1f;
        set { if (World.Current is { } w) w.TimeScale = value; }
    }
}
