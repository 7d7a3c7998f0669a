namespace Orrery.Platform.Storage;

/// <summary>Where the game keeps its saved progress, backups, lock and log on each desktop system.</summary>
public static class DataDirectory
{
    public const string GameFolderName = "OrreryHouse";

    /// <summary>The desktop systems that have a distinct place for per-user application data.</summary>
    public enum DesktopSystem
    {
        Linux,
        Windows,
        MacOS,
    }

    public static DesktopSystem Current =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows
        : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS
        : DesktopSystem.Linux;

    /// <summary>
    /// The data folder: <paramref name="overridePath"/> (from <c>--data-dir</c>) when given, else
    /// the system's place for per-user data. Created when missing; throws when that is impossible.
    /// </summary>
    public static string Resolve(string? overridePath = null, string folderName = GameFolderName)
    {
        var path = Locate(overridePath, folderName);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The folder <see cref="Resolve"/> would use, without creating it.</summary>
    public static string Locate(string? overridePath = null, string folderName = GameFolderName) =>
        string.IsNullOrWhiteSpace(overridePath)
            ? DefaultPath(Current, Environment.GetEnvironmentVariable, HomeFolder(), folderName)
            : Path.GetFullPath(overridePath);

    /// <summary>
    /// The default folder for a system, given its environment and home folder. On Linux a relative
    /// or empty <c>XDG_DATA_HOME</c> is ignored, as the base-directory convention demands.
    /// </summary>
    public static string DefaultPath(DesktopSystem system, Func<string, string?> environment, string home, string folderName = GameFolderName)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                var local = environment("LOCALAPPDATA");
                return Path.Combine(string.IsNullOrEmpty(local) ? Path.Combine(home, "AppData", "Local") : local, folderName);
            case DesktopSystem.MacOS:
                return Path.Combine(home, "Library", "Application Support", folderName);
            case DesktopSystem.Linux:
                var xdg = environment("XDG_DATA_HOME");
                return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                    ? Path.Combine(xdg, folderName)
                    : Path.Combine(home, ".local", "share", folderName);
            default:
                throw new NotImplementedException(system.ToString());
        }
    }

    private static string HomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Environment.GetEnvironmentVariable("HOME") ?? "." : home;
    }
}
