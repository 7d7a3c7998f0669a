namespace Orrery.Game.Quest;

/// <summary>The names a pair of type CustomFlag may use as its key.</summary>
public enum CutomFlag
{
    Accelerometer = 0,
}
