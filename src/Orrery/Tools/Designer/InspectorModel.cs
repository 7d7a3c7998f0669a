/*
 * Turns the running game's state into a flat list of rows that can be shown and, for some, edited.
 * `Rows` is the way in: it hands one list to a method per section, which append to it in a fixed
 * order and keep nothing between calls. An editable row carries its choices, the index of the
 * current one and a callback that receives the index picked. Texts and indices are worked out
 * while the list is built, so a change shows only in rows from a later call.
 */
using System.Globalization;
using Orrery.Desktop;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Prefs;
using Orrery.Game.Hints;
using Orrery.Game.Inventory;
using Orrery.Game.Quest;
using Orrery.Scripting;

namespace Orrery.Tools.Designer;

/// <summary>
/// What the state inspector lists about the running game: the active room's checkpoints with their
/// declared values, the global ones, the items, the current and taken hints, each activator's logic
/// result, the coins and counters, and the content's findings. Every change goes through the state
/// changers a player's actions use (a check-state pair's <c>Set</c>, the inventory change, the coin
/// balance), so the room reacts at once.
/// </summary>
public sealed class InspectorModel : IInspectorSource
{
    public const string CheckpointsSection = "Checkpoints of the room";
    public const string GlobalSection = "Global checkpoints";
    public const string ItemsSection = "Items";
    public const string HintsSection = "Hints";
    public const string ActivatorsSection = "Activators (logic result)";
    public const string CoinsSection = "Coins and counters";
    public const string FindingsSection = "Content findings";

    /// <summary>
    /// `Coins` picks out stored keys by this prefix and cuts it off for display. If it stopped
    /// matching the stored keys, the counter rows would vanish without an error.
    /// </summary>
    private const string CountersPrefix = "s_COLLECTABLES_";

    public IReadOnlyList<InspectorRow> Rows()
    {
        var rows = new List<InspectorRow>();
        // With no world there is no active scene to read, so the caller gets an empty list, never
        // null.
        if (World.Current is not { } world) return rows;
        var scene = world.Scenes.ActiveScene.Name;
        // The room's name is appended to the section title, so this section's title is not equal
        // to `CheckpointsSection` but only starts with it.
        Checkpoints(rows, CheckStatesContainer.local, ValType.LocalSceneCheckpoint, CheckpointsSection + " " + scene);
        Checkpoints(rows, CheckStatesContainer.global, ValType.GlobalCheckpoint, GlobalSection);
        Items(rows);
        Hints(rows, scene);
        Activators(rows);
        Coins(rows);
        Findings(rows, world);
        return rows;
    }

    private static void Checkpoints(List<InspectorRow> rows, CheckStatesContainer? container, ValType type, string section)
    {
        if (container is null) return;
        foreach (var info in container.infosList)
        {
            if (info is null || string.IsNullOrEmpty(info.name)) continue;
            var current = type == ValType.LocalSceneCheckpoint
                ? CheckpointManager.GetLocalSceneCheckPoint(info.name, null)
                : CheckpointManager.GetGlobalCheckPoint(info.name, null);
            // A checkpoint without declared values still gets a row, with nothing to choose; the
            // empty array also keeps `Array.IndexOf` from throwing on null.
            var values = info.posibleValues ?? [];
            var name = info.name;
            // With values "closed" and "open" and "open" current, the index is 1; a current value
            // that is not declared gives -1, so no choice is marked.
            rows.Add(new InspectorRow(section, name, current ?? "", values, Array.IndexOf(values, current), i =>
                new CheckStatePair { stateKey = name, stateVal = values[i], valueType = type }.Set(null)));
        }
    }

    private static void Items(List<InspectorRow> rows)
    {
        var inventory = SimpleQuest.Instance?.Inventory;
        if (inventory is null) return;
        foreach (var item in inventory.GetAllExistingItems())
        {
            if (item is null || string.IsNullOrEmpty(item.key)) continue;
            var key = item.key;
            // A stored key alone does not mean the item is held, so both are asked: stored but not
            // held reads "used up", neither reads "not found yet".
            var stored = Prefs.HasKey(InventoryManager.PREFIX_FOR_SERIALIZATION + key);
            var held = inventory.PlayerHasItem(key);
            var value = held ? "held" : stored ? "used up" : "not found yet";
            // Three texts share two choices: "used up" and "not found yet" both mark index 1.
            // Picking index 0 sets the item's pair to true, index 1 to false.
            rows.Add(new InspectorRow(ItemsSection, key, value, ["held", "not held"], held ? 0 : 1, i =>
                new CheckStatePair { stateKey = key, stateVal = CheckStatePair.BoolToString(i == 0), valueType = ValType.InventoryItem }.Set(null)));
        }
    }

    private static void Hints(List<InspectorRow> rows, string scene)
    {
        var hints = HintSystem.inst;
        rows.Add(InspectorRow.Shown(HintsSection, "current", hints.currHint is { } h ? $"{h.IdOrName} (priority {h.priority}, price {h.price})" : "none"));
        var taken = hints.rewardedHints.Where(p => p.scene == scene).Select(p => p.id).Order(StringComparer.Ordinal).ToList();
        rows.Add(InspectorRow.Shown(HintsSection, "taken here", taken.Count == 0 ? "none" : string.Join(", ", taken)));
        // Five hints taken in all with two of them here leaves three, and the row is left out at
        // zero.
        var elsewhere = hints.rewardedHints.Count - taken.Count;
        if (elsewhere > 0) rows.Add(InspectorRow.Shown(HintsSection, "taken elsewhere", elsewhere.ToString(CultureInfo.InvariantCulture)));
    }

    private static void Activators(List<InspectorRow> rows)
    {
        foreach (var activator in Utils.GetAllObjectsInScene<SqmActivator>())
        {
            // An activator with no logic assigned falls back to the logic component on its own
            // object.
            var logic = activator.logicBehaviour ?? activator.GetComponent<SqmLogicBehaviourBase>();
            // An edge detector remembers what it saw when it is asked, so only the room may ask it.
            var value = logic switch
            {
                null => "no logic",
                SqmOnChangeLogicBehaviour => "edge detector",
                _ => logic.CalcLogicResult() ? CheckStatePair.TrueText : CheckStatePair.FalseText,
            };
            rows.Add(InspectorRow.Shown(ActivatorsSection, ObjectPaths.PathOf(activator.SceneObject) + " " + activator.GetType().Name, value));
        }
    }

    private static void Coins(List<InspectorRow> rows)
    {
        var coins = HintSystem.inst.Coins;
        // The choices are steps, not states, hence -1 for the current one. The callback adds to
        // the balance at the time of the pick, not to the number shown: a row showing 10 when the
        // balance is already 12 gives 17 on "+5".
        rows.Add(new InspectorRow(CoinsSection, "coins", coins.ToString(CultureInfo.InvariantCulture), ["-1", "+1", "+5"], -1, i =>
            HintSystem.inst.Coins += i switch { 0 => -1, 1 => 1, _ => 5 }));
        foreach (var (key, value) in Prefs.Store.Snapshot().Where(p => p.Key.StartsWith(CountersPrefix, StringComparison.Ordinal)).OrderBy(p => p.Key, StringComparer.Ordinal))
            rows.Add(InspectorRow.Shown(CoinsSection, key[CountersPrefix.Length..], Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""));
    }

    private static void Findings(List<InspectorRow> rows, World world)
    {
        if (world.Scenes.Source is not ContentSceneSource source) return;
        var findings = source.Library.Diagnostics;
        // Lists only the last eight findings: with 20 it starts at index 12, with 3 the lower
        // bound keeps it at 0.
        for (var i = Math.Max(0, findings.Count - 8); i < findings.Count; i++)
            rows.Add(InspectorRow.Shown(FindingsSection, findings[i].Code, findings[i].ToString()));
    }
}
