using Orrery.Engine.Core;
using Orrery.Game.Hints;
using Orrery.Game.Quest;
using Orrery.Game.Quest.Collectables;
using Orrery.Tools.Check;

namespace Orrery.Tools.Explore;

/// <summary>
/// The stored keys that only say a coin was found: the checkpoints a coin giver keeps to know it was
/// taken and the counters it adds to. Coins are not part of the quest state, so neither are these.
/// </summary>
internal static class CoinKeys
{
    public static IReadOnlySet<string> Of(LoadedContent content)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in content.Scenes)
        {
            foreach (var giver in file.Components.OfType<ICoinGiver>().OfType<Component>())
            {
                foreach (var v in LoadedContent.Values(giver))
                {
                    if (v.Value is not CheckStatePair { stateKey.Length: > 0 } pair) continue;
                    keys.Add(pair.valueType == ValType.GlobalCheckpoint
                        ? CheckpointManager.PREFIX_FOR_SERIALIZATION + pair.stateKey
                        : CheckpointManager.PREFIX_FOR_SERIALIZATION + file.Name + pair.stateKey);
                }
                foreach (var counter in giver.GetComponents<AddCollectable>())
                    if (!string.IsNullOrEmpty(counter.key)) keys.Add(CollectablesManager.PREFIX_FOR_SERIALIZATION + counter.key);
            }
        }
        return keys;
    }
}
