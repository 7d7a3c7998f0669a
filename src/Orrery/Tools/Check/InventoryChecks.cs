/*
 * Collects, in one pass over the loaded files, the item keys that content gives and those that
 * reactions and combinations need, checking each key's name on the way. It then checks the
 * catalogue's own combine fields, grows the given set through combinations until it settles, and
 * warns about catalogued items still missing. The order matters: a need can be judged only after
 * all files and combinations have been counted. Catalogue data comes from the QuestChecks instance
 * that ContentCheck runs beforehand, and findings go to the list shared with the other checks.
 */
using Orrery.Engine.Events;
using Orrery.Game.Inventory;
using Orrery.Game.Quest;

namespace Orrery.Tools.Check;

/// <summary>
/// Items: every item key written anywhere is in the catalogue, and every item that a reaction or a
/// combination needs is given somewhere (picked up, set by a state changer, or made by combining
/// items that are themselves given).
/// </summary>
internal sealed class InventoryChecks(LoadedContent content, List<Finding> findings, QuestChecks quest)
{
    /// <summary>Fields that hold item keys by their name (any "itemKey...", the hint marks' item lists).</summary>
    internal static bool IsItemKeyField(object holder, string fieldName) =>
        fieldName.Contains("itemkey", StringComparison.OrdinalIgnoreCase)
        || fieldName is "singleControllHintForItem" or "controllHintsForItems"
        || (holder is InventoryChangeObject && fieldName == "key");

    public void Run()
    {
        // With no catalogue to compare against, each key in the content would be reported as
        // unknown, so nothing is checked.
        if (quest.Catalogue.Count == 0 && quest.CatalogueKeys.Count == 0) return;
        var needed = new List<(string Key, FieldValue Site, LoadedFile File)>();
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in content.Files)
        {
            foreach (var component in file.Components)
            {
                if (component is InventoryChangeObject { action: InventoryItemAction.ADD } giver && !string.IsNullOrEmpty(giver.key)) given.Add(giver.key);
                foreach (var v in LoadedContent.Values(component))
                {
                    if (v.Value is PersistentCall call && call.MethodName == nameof(InventoryManager.AddItemToPlayerInventory) && call.StaticArgument is string added) given.Add(added);
                    // A plain pair that sets an inventory item to true counts as giving it; a
                    // CheckStateLogicPair is kept out and does not.
                    if (v.Value is CheckStatePair { valueType: ValType.InventoryItem, stateVal: CheckStatePair.TrueText } set and not CheckStateLogicPair) given.Add(set.stateKey);
                    if (v.Value is not string key || key.Length == 0) continue;
                    var fieldName = FieldName(v);
                    if (!IsItemKeyField(v.Holder, fieldName)) continue;
                    CheckNamed(key, v, file);
                    // The type pattern covers both classes before the && applies. Item keys on
                    // other components, such as a hint mark's list, are checked by name but create
                    // no need.
                    if (component is AItemReactableBehaviour or InvItemsCombinationProcessor && fieldName.StartsWith("itemKey", StringComparison.Ordinal)) needed.Add((key, v, file));
                }
            }
        }
        foreach (var (item, manager) in quest.Catalogue)
        {
            var file = content.Files.First(f => f.Components.Contains(manager));
            foreach (var (member, value) in new[] { ("combineItemKey", item.combineItemKey), ("resultItemKey", item.resultItemKey) })
            {
                if (string.IsNullOrEmpty(value)) continue;
                // A combine key is ignored while canCombine is off; the result key is checked
                // either way.
                if (member == "combineItemKey" && !item.canCombine) continue;
                if (!Names(value))
                    findings.Add(Finding.At(CheckCodes.ItemNotInCatalogue, Severity.Error, $"'{value}' ({member} of '{item.key}') names no item of the catalogue", content.Where(item, member), file.File, "InventoryManager"));
            }
        }
        // Combining two given items gives the result: repeat until nothing new is made.
        for (var changed = true; changed;)
        {
            // The loop ends after a pass that adds nothing. Example: a and b are given, a with b
            // makes c, c with b makes d. If c stands before a in the catalogue, the first pass
            // adds only c, the second adds d and the third stops.
            changed = false;
            foreach (var (a, _) in quest.Catalogue)
            {
                if (!given.Contains(a.key) || string.IsNullOrEmpty(a.resultItemKey) || given.Contains(a.resultItemKey)) continue;
                if (quest.Catalogue.Any(b => given.Contains(b.Item.key) && (a.IsCombinableWith(b.Item) || b.Item.IsCombinableWith(a))))
                    changed |= given.Add(a.resultItemKey);
            }
        }
        foreach (var (key, site, file) in needed)
        {
            // A key with '*' is a mask, met by one matching given item; a plain key must itself be
            // given.
            if (key.Contains('*', StringComparison.Ordinal) ? given.Any(g => ItemKeyMask.IsInMask(g, key)) : given.Contains(key)) continue;
            // A plain key the catalogue lacks was CheckNamed's business, so it gets no second
            // finding here.
            if (!quest.CatalogueKeys.Contains(key)) continue;
            findings.Add(Finding.At(CheckCodes.ItemNeverGiven, Severity.Warning,
                $"item '{key}' is needed here, but no scene gives it (no pick-up, state changer or combination makes it)",
                content.Where(site.Holder, site.Member), file.File, LoadedContent.PathOf(site.Component.SceneObject), site.Path));
        }
    }

    private bool Names(string keyOrMask) =>
        keyOrMask.Contains('*', StringComparison.Ordinal) ? quest.CatalogueKeys.Any(k => ItemKeyMask.IsInMask(k, keyOrMask)) : quest.CatalogueKeys.Contains(keyOrMask);

    private void CheckNamed(string key, FieldValue v, LoadedFile file)
    {
        if (Names(key)) return;
        var where = content.Where(v.Holder, v.Member);
        // A scene value with no recorded site came with a template copy. The template is loaded as
        // a file of its own, so reporting it here would repeat the finding for each copy.
        if (where is null && file.Kind == LoadedFileKind.Scene) return;
        findings.Add(Finding.At(CheckCodes.ItemNotInCatalogue, Severity.Error, $"item '{key}' is not in the item catalogue", where, file.File, LoadedContent.PathOf(v.Component.SceneObject), v.Path));
    }

    /// <summary>The field's own name, also for an element of a list of keys ("controllHintsForItems[1]").</summary>
    internal static string FieldName(FieldValue v)
    {
        var last = v.Path[(v.Path.LastIndexOf('.') + 1)..];
        var bracket = last.IndexOf('[');
        return bracket < 0 ? last : last[..bracket];
    }
}
