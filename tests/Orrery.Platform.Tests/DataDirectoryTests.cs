/*
 * Covers where the data folder lies on each system, how an explicit folder is resolved, and how
 * the command line sets the folder and the language. The default path is computed from a system, a
 * lookup function and a home folder passed in, so the rules of all three systems can be tested on
 * any machine.
 */
using Orrery.Platform.Storage;
using static Orrery.Platform.Storage.DataDirectory;

namespace Orrery.Platform.Tests;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// On Linux the variable counts only if it holds an absolute path; an empty or relative value
    /// falls back to the home folder. macOS ignores it.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME=/data/xdg", "/data/xdg/OrreryHouse")]
    [InlineData(DesktopSystem.Linux, "", "/home/ann/.local/share/OrreryHouse")]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME=", "/home/ann/.local/share/OrreryHouse")]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME=relative/dir", "/home/ann/.local/share/OrreryHouse")]
    [InlineData(DesktopSystem.Windows, "LOCALAPPDATA=/c/Users/ann/AppData/Local", "/c/Users/ann/AppData/Local/OrreryHouse")]
    [InlineData(DesktopSystem.Windows, "", "/home/ann/AppData/Local/OrreryHouse")]
    [InlineData(DesktopSystem.MacOS, "XDG_DATA_HOME=/data/xdg", "/home/ann/Library/Application Support/OrreryHouse")]
    public void The_default_folder_follows_each_systems_convention(DesktopSystem system, string environment, string expected)
    {
        // Splitting into at most two parts turns "XDG_DATA_HOME=" into a name and an empty value.
        // That keeps a variable that is set but empty apart from an absent one, for which Lookup
        // returns null.
        var vars = environment.Length == 0 ? [] : new[] { environment.Split('=', 2) };
        string? Lookup(string name) => vars.FirstOrDefault(v => v[0] == name)?[1];

        var path = DefaultPath(system, Lookup, "/home/ann");

        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), path.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void An_override_is_used_as_given_and_created()
    {
        using var folder = new TempFolder();
        var wanted = Path.Combine(folder.Path, "nested", "data");
        // Neither "nested" nor "data" exists yet, so Resolve has to create the parent as well.
        Assert.Equal(wanted, Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
    }

    /// <summary>
    /// A value may follow its option as the next argument or after an equals sign. An option at the
    /// end without a value stays null, and unknown options are passed over.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/x", "--lang", "de" }, "/tmp/x", "de")]
    [InlineData(new[] { "--lang=de-AT", "--fullscreen", "--data-dir=/a b" }, "/a b", "de-AT")]
    [InlineData(new[] { "--fullscreen" }, null, null)]
    [InlineData(new[] { "--data-dir" }, null, null)]
    public void Command_line_options_are_picked_out(string[] args, string? dataDir, string? lang)
    {
        var options = PlatformOptions.FromArgs(args);
        Assert.Equal(dataDir, options.DataDirectory);
        Assert.Equal(lang, options.Language);
    }
}
