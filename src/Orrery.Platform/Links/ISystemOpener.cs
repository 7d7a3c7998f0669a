namespace Orrery.Platform.Links;

/// <summary>Hands a checked link to the system's own opener, which shows it in the player's browser.</summary>
public interface ISystemOpener
{
    /// <summary>Starts the opener for <paramref name="link"/> without waiting for it; false when it could not be started.</summary>
    bool Open(Uri link);
}
