namespace Orrery.Tools.Explore;

/// <summary>
/// One thing a player can do, written as the script lines that do it ("tap Room/Globe"; "tap slot 2"
/// then "tap Room/Candle"). The search plays exactly these lines, and a road is these lines in order,
/// each followed by the wait the game needed to settle.
/// </summary>
/// <param name="Id">The action as the model of actions knows it: its kind, room, object and item.</param>
internal sealed record PlayerAction(PlayerActionKind Kind, string Label, IReadOnlyList<string> Lines, string Id)
{
    public override string ToString() => Label;
}

internal enum PlayerActionKind
{
    Tap,
    UseItem,
    Combine,
    Solve,
}

/// <summary>An action as played: its lines and the seconds the game was given afterwards.</summary>
internal sealed record PlayedAction(PlayerAction Action, double Wait)
{
    public IEnumerable<string> ScriptLines()
    {
        foreach (var line in Action.Lines) yield return line;
        yield return "wait " + Wait.ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture);
    }
}
