using Orrery.Game.Input;

namespace Orrery.Game.Inventory;

/// <summary>
/// The registered combination processors, in registration order, shared by every inventory
/// manager. The list belongs to the world it was filled in, so a new world starts empty.
/// </summary>
internal static class CombinationProcessors
{
    private static readonly WorldScoped<List<IInvItemsCombinationProcessor>> Registered = new();

    public static List<IInvItemsCombinationProcessor> List => Registered.GetOrCreate(() => []);

    public static void Add(IInvItemsCombinationProcessor processor)
    {
        var list = List;
        if (!list.Contains(processor)) list.Add(processor);
    }

    public static void Remove(IInvItemsCombinationProcessor processor) => List.Remove(processor);
}
