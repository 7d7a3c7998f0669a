namespace Orrery.Game.Hints;

/// <summary>
/// Something in a room that gives the player coins once. Designers' tools find them with
/// <c>FindAll&lt;ICoinGiver&gt;(includeInactive: true)</c> and weigh <see cref="CoinsGiven"/>
/// against the prices of the room's priced hints (<see cref="Hint.IsPriced"/>, <see cref="Hint.Price"/>).
/// </summary>
public interface ICoinGiver
{
    /// <summary>The coins it gives when it is found (0 for a misconfigured one).</summary>
    int CoinsGiven { get; }

    /// <summary>Whether it has already been found.</summary>
    bool IsTaken { get; }
}
