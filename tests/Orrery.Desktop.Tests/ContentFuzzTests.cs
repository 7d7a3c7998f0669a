/*
 * Runs a seeded series of damages over a temporary copy of the shipped content and fails on any
 * finding. The undamaged copy must load without problems first, since later findings are judged
 * against it.
 */
using System.Globalization;
using Orrery.Hosting;

namespace Orrery.Desktop.Tests;

/// <summary>
/// Damaged copies of the shipped content through the real loader (see <see cref="ContentFuzzer"/>).
/// CI runs a short series; ORRERY_FUZZ_MUTATIONS and ORRERY_FUZZ_SEED make a long run by hand.
/// </summary>
public sealed class ContentFuzzTests
{
    private static readonly string ContentFolder = Path.Combine(FindRoot(), "content");

    [Fact]
    public void Damaged_content_never_throws_every_mistake_names_its_file_and_line_and_the_rest_loads()
    {
        EngineWiring.RegisterGameTypes();
        var mutations = Setting("ORRERY_FUZZ_MUTATIONS", 120);
        var seed = Setting("ORRERY_FUZZ_SEED", 20250301);
        using var fuzzer = new ContentFuzzer(ContentFolder);
        Assert.Empty(fuzzer.Baseline());

        fuzzer.Run(mutations, seed);

        var report = fuzzer.Report(seed).ToList();
        Console.WriteLine(string.Join("\n", report));
        Assert.True(fuzzer.Findings.Count == 0, string.Join("\n", report));
        // Mutations that leave the text unchanged are not counted, so the total may fall short;
        // with the default 120, at least 60 must have counted.
        Assert.True(fuzzer.Mutations >= mutations / 2, report[0]);
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so a sign, a space or an overflow gives the fallback,
    /// as do zero and an unset variable.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build.json"))) return dir.FullName;
        throw new DirectoryNotFoundException("No checkout with content/build.json above the test binaries");
    }
}
