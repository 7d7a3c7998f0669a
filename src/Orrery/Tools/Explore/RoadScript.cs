/*
 * Turns a state found by the search into a text script that replays the way to it and then checks
 * the outcome. Write puts the explorer's prologue first, then the actions that Road collects
 * through the parent links, then one expect line for each quest value of the node.
 */
using System.Globalization;
using System.Text;

namespace Orrery.Tools.Explore;

/// <summary>The shortest road to a state, written in the script language: a new game, the actions with their waits, and checks that the state was reached.</summary>
internal static class RoadScript
{
    public static IEnumerable<PlayedAction> Road(Explorer explorer, StateNode node)
    {
        var chain = new List<StateNode>();
        // Parent indexes explorer.Nodes, and the start (-1) ends the walk without adding its own
        // Road. With parents 7 to 3 to 0, the chain is 7, 3 and must be reversed to play 3 before
        // 7.
        for (var n = node; n.Parent >= 0; n = explorer.Nodes[n.Parent]) chain.Add(n);
        chain.Reverse();
        return chain.SelectMany(n => n.Road);
    }

    public static string Write(Explorer explorer, StateNode node, IReadOnlyList<string> lost, IReadOnlyList<string> buildList)
    {
        var sb = new StringBuilder();
        sb.AppendLine(lost.Count > 0 ? $"# A dead end: from here {string.Join(", ", lost)} can no longer be reached." : "# A state the dead-end finder reached.");
        sb.AppendLine("# The shortest road from a new game, found by --explore; replay it with a fresh data folder:");
        sb.AppendLine("#   dotnet run --project src/Orrery -- --headless --data-dir /tmp/orrery-dead-end --script THIS_FILE");
        foreach (var line in explorer.Prologue) sb.AppendLine(line);
        foreach (var step in Road(explorer, node))
        {
            sb.AppendLine($"# {step.Action.Label}");
            foreach (var line in step.ScriptLines()) sb.AppendLine(line);
        }
        sb.AppendLine("# The dead-end state:");
        foreach (var (key, value) in node.Quest)
        {
            // The invariant culture keeps a point as the decimal mark on every machine, and "R"
            // writes a float so that it parses back to the same value.
            var (type, text) = value switch
            {
                int i => ("int", i.ToString(CultureInfo.InvariantCulture)),
                float f => ("float", f.ToString("R", CultureInfo.InvariantCulture)),
                _ => ("string", value.ToString() ?? ""),
            };
            sb.AppendLine($"expect pref {Explorer.QuoteValue(key)} {type} {Explorer.QuoteValue(text)}");
        }
        return sb.ToString();
    }
}
