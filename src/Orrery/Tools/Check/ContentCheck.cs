using Orrery.Engine.Content;
using Orrery.Engine.Diagnostics;

namespace Orrery.Tools.Check;

/// <summary>
/// The content check: builds every scene of the build list, every template and data asset without
/// playing, runs the checks over what was built, then starts each room headless for a moment so the
/// components can say what they reject. Findings come sorted by file and line.
/// </summary>
public static class ContentCheck
{
    public static CheckReport Run(string contentRoot, bool startRooms = true)
    {
        // What the game would log while its files are built and its rooms started is the check's to report.
        var sinks = Log.Sinks.ToArray();
        Log.SetSinks();
        try
        {
            return RunQuietly(contentRoot, startRooms);
        }
        finally
        {
            Log.SetSinks(sinks);
        }
    }

    private static CheckReport RunQuietly(string contentRoot, bool startRooms)
    {
        var content = LoadedContent.Load(contentRoot);
        var findings = new List<Finding>();
        foreach (var d in content.Diagnostics)
        {
            var severity = d.Code == ContentErrors.DuplicateKey ? Severity.Warning : Severity.Error;
            findings.Add(new Finding(CheckCodes.FromLoader(d.Code), severity, d.Message, d.File, d.Line, d.Column, d.ObjectPath, d.Field));
        }
        var quest = new QuestChecks(content, findings);
        quest.Run();
        new InventoryChecks(content, findings, quest).Run();
        new ReferenceChecks(content, findings).Run();
        new LanguageChecks(content, findings).Run();
        new HintChecks(content, findings).Run();
        SchemaReferenceCheck.Run(content, findings);
        if (startRooms) new RoomStartChecks(content, findings).Run();
        return new CheckReport(Sorted(Distinct(findings)));
    }

    private static IEnumerable<Finding> Distinct(IEnumerable<Finding> findings)
    {
        var seen = new HashSet<(string, string, int, string, string?)>();
        foreach (var f in findings)
            if (seen.Add((f.Code, f.File, f.Line, f.Message, f.ObjectPath))) yield return f;
    }

    private static List<Finding> Sorted(IEnumerable<Finding> findings) =>
        [.. findings.OrderBy(f => f.File, StringComparer.Ordinal).ThenBy(f => f.Line).ThenBy(f => f.Column).ThenBy(f => f.Code, StringComparer.Ordinal)];
}

/// <summary>The findings of one check run.</summary>
public sealed record CheckReport(IReadOnlyList<Finding> Findings)
{
    public IEnumerable<Finding> Errors => Findings.Where(f => f.Severity == Severity.Error);

    public IEnumerable<Finding> Warnings => Findings.Where(f => f.Severity == Severity.Warning);

    public bool Passed => !Errors.Any();

    /// <summary>Errors first, then warnings, then one summary line.</summary>
    public void Write(TextWriter output)
    {
        foreach (var f in Errors) output.WriteLine(f);
        foreach (var f in Warnings) output.WriteLine(f);
        var errors = Errors.Count();
        var warnings = Warnings.Count();
        output.WriteLine($"Content check: {errors} error{(errors == 1 ? "" : "s")}, {warnings} warning{(warnings == 1 ? "" : "s")}");
    }
}
