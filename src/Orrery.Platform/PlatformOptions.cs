using Orrery.Platform.Storage;

namespace Orrery.Platform;

/// <summary>What the executable asks of <see cref="PlatformServices.Start"/>.</summary>
public sealed record PlatformOptions
{
    /// <summary>From <c>--data-dir</c>; null means the system's usual place (<see cref="Storage.DataDirectory"/>).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>From <c>--lang</c>; the platform only carries it to whoever loads the localisation.</summary>
    public string? Language { get; init; }

    public string FolderName { get; init; } = Storage.DataDirectory.GameFolderName;

    public string DatabaseFileName { get; init; } = "prefs.db";

    /// <summary>Make the opened store the one <see cref="Orrery.Engine.Prefs.Prefs"/> uses.</summary>
    public bool InstallPrefs { get; init; } = true;

    /// <summary>Add the file sink to <see cref="Orrery.Engine.Diagnostics.Log"/>.</summary>
    public bool InstallLogSink { get; init; } = true;

    public long LogFileMaxBytes { get; init; } = 1024 * 1024;

    public PreferenceStoreOptions Store { get; init; } = new();

    /// <summary>
    /// Reads <c>--data-dir DIR</c> / <c>--data-dir=DIR</c> and <c>--lang CODE</c> / <c>--lang=CODE</c>;
    /// other arguments are left to their owners.
    /// </summary>
    public static PlatformOptions FromArgs(IReadOnlyList<string> args)
    {
        string? dataDir = null, lang = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (TryRead(args, ref i, "--data-dir", out var d)) dataDir = d;
            else if (TryRead(args, ref i, "--lang", out var l)) lang = l;
        }
        return new PlatformOptions { DataDirectory = dataDir, Language = lang };
    }

    private static bool TryRead(IReadOnlyList<string> args, ref int i, string name, out string? value)
    {
        value = null;
        var arg = args[i];
        if (arg.StartsWith(name + "=", StringComparison.Ordinal))
        {
            value = arg[(name.Length + 1)..];
            return true;
        }
        if (arg != name) return false;
        if (i + 1 < args.Count) value = args[++i];
        return true;
    }
}
