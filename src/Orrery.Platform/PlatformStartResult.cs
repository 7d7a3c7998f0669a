namespace Orrery.Platform;

/// <summary>
/// Either running services or the reason the game must not start (another copy holds the data
/// folder). On refusal the executable prints <see cref="RefusalMessage"/> and exits with <see cref="ExitCode"/>.
/// </summary>
public sealed class PlatformStartResult
{
    public const int SecondCopyExitCode = 3;

    private PlatformStartResult(PlatformServices? services, string? refusalMessage, string? refusalTerm)
    {
        Services = services;
        RefusalMessage = refusalMessage;
        RefusalTerm = refusalTerm;
    }

    public PlatformServices? Services { get; }

    public bool Started => Services is not null;

    /// <summary>English text for the console; null when started.</summary>
    public string? RefusalMessage { get; }

    /// <summary>The localisation term of the refusal, for a translated message box.</summary>
    public string? RefusalTerm { get; }

    public int ExitCode => Started ? 0 : SecondCopyExitCode;

    internal static PlatformStartResult Success(PlatformServices services) => new(services, null, null);

    internal static PlatformStartResult Refused(string message, string term) => new(null, message, term);
}
