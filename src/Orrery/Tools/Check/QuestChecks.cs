/*
 * Validates checkpoint declarations, the check-state pairs that refer to them, and logic sets,
 * appending each problem to the shared findings list. Run first reads the item catalogue and the
 * global declarations, because every later judgement of a pair looks its key up there. It then
 * walks all components once to collect pairs and check logic sets, and finally judges the pairs:
 * those of a scene against that scene's own declarations and hints, the others without them. The
 * collections are filled by Run and never cleared, so an instance is meant for one Run; a second
 * would collect pairs twice and report global checkpoints as duplicates.
 */
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Game.Hints;
using Orrery.Game.Inventory;
using Orrery.Game.Quest;

namespace Orrery.Tools.Check;

/// <summary>
/// Checkpoint declarations and every check-state pair of every file, as the pair validation of the
/// running game would judge them in their room: unknown keys, values outside the declared ones,
/// pairs whose value type does not fit their key; plus the declarations themselves and logic sets.
/// </summary>
internal sealed class QuestChecks(LoadedContent content, List<Finding> findings)
{
    /// <summary>
    /// Global checkpoint name to the declaration that counts, which is the first one read. Keys
    /// compare ordinally, so names differing only in case are different checkpoints.
    /// </summary>
    private readonly Dictionary<string, CheckStateInfo> _global = new(StringComparer.Ordinal);

    /// <summary>The item catalogue's keys (empty when there is no catalogue).</summary>
    public HashSet<string> CatalogueKeys { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Non-null items in list order, each with the manager that lists it. Unlike CatalogueKeys,
    /// this also keeps items with an empty or repeated key, so its count can be larger.
    /// </summary>
    public List<(ItemInfo Item, InventoryManager Manager)> Catalogue { get; } = [];

    /// <summary>Every pair of the content with the file it is in.</summary>
    public List<(CheckStatePair Pair, FieldValue Site, LoadedFile File)> Pairs { get; } = [];

    public void Run()
    {
        // Both reads must come before any CheckPair call: with CatalogueKeys or _global still
        // empty, valid items and global checkpoints would be reported as unknown.
        ReadCatalogue();
        ReadGlobalDeclarations();
        foreach (var file in content.Files)
        {
            foreach (var component in file.Components)
            {
                foreach (var v in LoadedContent.Values(component))
                    if (v.Value is CheckStatePair pair) Pairs.Add((pair, v, file));
                if (component is SqmLogicBehavioursSet set) CheckSet(set, file);
            }
        }
        // Waits until the loop above is done, since CheckScene picks its pairs out of the
        // collected list.
        foreach (var scene in content.Scenes) CheckScene(scene);
        // The two nulls mean there is no room to judge by: local checkpoint and hint pairs with
        // both texts filled in return without a verdict, while global checkpoints, items and
        // custom flags are still checked.
        foreach (var (pair, site, file) in Pairs.Where(p => p.File.Kind != LoadedFileKind.Scene)) CheckPair(pair, site, file, null, null);
    }

    private void ReadCatalogue()
    {
        var file = content.Files.FirstOrDefault(f => f.Kind == LoadedFileKind.Template && f.Name == "InventoryManager");
        var manager = file?.Components.OfType<InventoryManager>().FirstOrDefault();
        // Without a manager CatalogueKeys stays empty, so besides this finding, item pairs further
        // on are reported as well.
        if (manager is null)
        {
            findings.Add(new Finding(CheckCodes.NoCatalogue, Severity.Error, "there is no item catalogue (an InventoryManager in resources/InventoryManager.template.json)", "resources/InventoryManager.template.json"));
            return;
        }
        foreach (var item in manager.itemsList)
        {
            if (item is null) continue;
            Catalogue.Add((item, manager));
            // Add returns false for a key already in the set, which is how a repeat is noticed. An
            // item with an empty key is passed over here and reported nowhere in this method.
            if (!string.IsNullOrEmpty(item.key) && !CatalogueKeys.Add(item.key))
                findings.Add(Finding.At(CheckCodes.DuplicateItem, Severity.Error, $"item '{item.key}' is listed twice; the first one counts", content.Where(item, "key"), file!.File));
        }
    }

    private void ReadGlobalDeclarations()
    {
        var asset = content.Files.FirstOrDefault(f => f.Kind == LoadedFileKind.Asset && f.Name == Utils.GlobalCheckStateInfosPath);
        // The asset is declared before the containers below, so when both declare a name the
        // asset's declaration is kept and the container's is reported as the duplicate.
        if (asset?.Asset is CheckStateInfoList_SO list) Declare(list.infosList, _global, asset.File, list);
        foreach (var file in content.Files)
        {
            foreach (var container in file.Components.OfType<CheckStatesContainer>().Where(c => c.type == CheckStatesContainer.Type.Global))
            {
                // Containers from every kind of file share one dictionary, so a name repeated
                // across two files counts as a duplicate too. A nested container still contributes
                // its declarations; the warning below does not exclude it.
                Declare(container.infosList, _global, file.File, container);
                if (container.Transform.Parent is { } parent)
                    findings.Add(Finding.At(CheckCodes.NestedGlobalContainer, Severity.Warning,
                        $"the global CheckStatesContainer is placed under '{parent.SceneObject.Name}'; it is moved to a root of its own when the game starts, so only it survives scene changes. Make it a root object",
                        content.Where(container), file.File, LoadedContent.PathOf(container.SceneObject)));
            }
        }
    }

    /// <summary>
    /// Adds the declarations of one list to the given dictionary and reports faulty ones at the
    /// most exact place known: the name field, else the entry, else the owner of the list. A
    /// declaration with bad values is still stored, so pairs using its key are judged by their
    /// value rather than called unknown.
    /// </summary>
    private void Declare(List<CheckStateInfo> infos, Dictionary<string, CheckStateInfo> into, string file, object owner)
    {
        var own = new HashSet<string>(StringComparer.Ordinal);
        foreach (var info in infos)
        {
            if (info is null) continue;
            var where = content.Where(info, "name") ?? content.Where(info) ?? content.Where(owner);
            if (string.IsNullOrEmpty(info.name))
            {
                findings.Add(Finding.At(CheckCodes.BadDeclaration, Severity.Error, "a checkpoint is declared without a name", where, file));
                continue;
            }
            // A repeat within this list or of an earlier list is reported and not stored, so the
            // first declaration stays in force. Its values are still checked below.
            if (!own.Add(info.name) || into.ContainsKey(info.name))
                findings.Add(Finding.At(CheckCodes.DuplicateDeclaration, Severity.Warning, $"checkpoint '{info.name}' is declared twice; the first declaration counts", where, file));
            else into[info.name] = info;
            var values = info.posibleValues ?? [];
            if (values.Length == 0)
                findings.Add(Finding.At(CheckCodes.BadDeclaration, Severity.Error, $"checkpoint '{info.name}' declares no possible values", content.Where(info, "posibleValues") ?? where, file));
            else if (!values.Contains(info.defValue, StringComparer.Ordinal))
                findings.Add(Finding.At(CheckCodes.BadDeclaration, Severity.Error,
                    $"the default '{info.defValue}' of checkpoint '{info.name}' is not one of its possible values ({string.Join(", ", values)})",
                    content.Where(info, "defValue") ?? where, file));
        }
    }

    private void CheckScene(LoadedFile scene)
    {
        var containers = scene.Components.OfType<CheckStatesContainer>().Where(c => c.type == CheckStatesContainer.Type.Local).ToList();
        // Made afresh for each scene so that no room sees another's local checkpoints. It stays
        // empty, not null, when the scene has no local container, and therefore local pairs there
        // are reported as undeclared instead of being skipped.
        var local = new Dictionary<string, CheckStateInfo>(StringComparer.Ordinal);
        if (containers.Count > 0) Declare(containers[0].infosList, local, scene.File, containers[0]);
        foreach (var extra in containers.Skip(1))
            findings.Add(Finding.At(CheckCodes.SeveralLocalContainers, Severity.Warning,
                $"scene '{scene.Name}' has more than one local CheckStatesContainer; only the first one's declarations count", content.Where(extra), scene.File));
        // A hint without an id goes by its name, so pairs may refer to it that way; a hint that
        // has an id is found by the id alone.
        var hints = new HashSet<string>(scene.Components.OfType<Hint>().Select(h => string.IsNullOrEmpty(h.id) ? h.Name : h.id), StringComparer.Ordinal);
        foreach (var (pair, site, file) in Pairs.Where(p => ReferenceEquals(p.File, scene))) CheckPair(pair, site, file, local, hints);
    }

    /// <summary>Local keys and hint ids are checked only in a scene: a template's pairs take their room's declarations wherever it is placed.</summary>
    private void CheckPair(CheckStatePair pair, FieldValue site, LoadedFile file, Dictionary<string, CheckStateInfo>? local, HashSet<string>? hints)
    {
        // The last fallback is the component's own place, so this can be set even though the pair
        // itself is not written in the file. The test for an untouched pair below therefore asks
        // for the pair's place again.
        var where = content.Where(pair, "stateKey") ?? content.Where(pair) ?? content.Where(site.Component);
        if (where is null && file.Kind == LoadedFileKind.Scene) return; // brought along by a template copy: checked in the template's own file
        var valueWhere = content.Where(pair, "stateVal") ?? where;
        var objectPath = LoadedContent.PathOf(site.Component.SceneObject);
        // True for a pair on any component that shares its object with a Hint. It only changes
        // which code an unknown key gets.
        var isHintCondition = site.Component.SceneObject.GetComponent<Hint>() is not null;
        void Add(string code, string message, ContentLocation? at) =>
            findings.Add(Finding.At(code, Severity.Error, message, at, file.File, objectPath, site.Path));

        var describe = $"{pair.valueType} '{pair.stateKey}'='{pair.stateVal}'";
        if (string.IsNullOrEmpty(pair.stateKey) || string.IsNullOrEmpty(pair.stateVal))
        {
            // An untouched pair that nothing reads (an optional single pair left at its default) is no mistake.
            if (string.IsNullOrEmpty(pair.stateKey) && string.IsNullOrEmpty(pair.stateVal) && content.Where(pair) is null) return;
            Add(CheckCodes.EmptyPair, $"the pair {describe} has an empty key or value", where);
            return;
        }
        var unknown = isHintCondition ? CheckCodes.HintConditionUnknownKey : CheckCodes.UnknownStateKey;
        switch (pair.valueType)
        {
            case ValType.LocalSceneCheckpoint:
            case ValType.GlobalCheckpoint:
                {
                    var isLocal = pair.valueType == ValType.LocalSceneCheckpoint;
                    // Outside a scene the room is not known, so neither key nor value can be
                    // judged.
                    if (isLocal && local is null) return;
                    var declarations = isLocal ? local! : _global;
                    if (declarations.TryGetValue(pair.stateKey, out var info))
                    {
                        // Checkpoint values must match a declared one exactly, so this case
                        // returns and never reaches the True/False test at the end.
                        if (!(info.posibleValues ?? []).Contains(pair.stateVal, StringComparer.Ordinal))
                            Add(CheckCodes.UndeclaredStateValue, $"'{pair.stateVal}' is not a declared value of checkpoint '{pair.stateKey}' ({string.Join(", ", info.posibleValues ?? [])})", valueWhere);
                        return;
                    }
                    // The key is unknown under the written type, so the other kinds are searched
                    // for it: the other checkpoint scope first, then the catalogue. For example, a
                    // local pair with key "door" that only the global list declares is reported as
                    // a wrong type with GlobalCheckpoint suggested, not as an unknown key.
                    var other = isLocal ? (_global.ContainsKey(pair.stateKey) ? ValType.GlobalCheckpoint : (ValType?)null)
                        : local is not null && local.ContainsKey(pair.stateKey) ? ValType.LocalSceneCheckpoint : null;
                    other ??= CatalogueKeys.Contains(pair.stateKey) ? ValType.InventoryItem : null;
                    if (other is { } right)
                        Add(CheckCodes.WrongValueType, $"'{pair.stateKey}' is a {Describe(right)}, not a {Describe(pair.valueType)}: write \"valueType\": \"{right}\"", content.Where(pair, "valueType") ?? where);
                    else
                        Add(unknown, $"checkpoint '{pair.stateKey}' is not declared {(isLocal ? "in this scene's CheckStatesContainer" : "in " + Utils.GlobalCheckStateInfosPath)}", where);
                    return;
                }
            case ValType.InventoryItem:
                if (!CatalogueKeys.Contains(pair.stateKey))
                {
                    if (_global.ContainsKey(pair.stateKey) || (local?.ContainsKey(pair.stateKey) ?? false))
                        Add(CheckCodes.WrongValueType, $"'{pair.stateKey}' is a checkpoint, not an item: write the checkpoint's \"valueType\"", content.Where(pair, "valueType") ?? where);
                    else
                        findings.Add(Finding.At(isHintCondition ? CheckCodes.HintConditionUnknownKey : CheckCodes.ItemNotInCatalogue, Severity.Error,
                            $"item '{pair.stateKey}' is not in the item catalogue", where, file.File, objectPath, site.Path));
                    return;
                }
                // Leaving the switch by break, as known hints and custom flags also do, leads on
                // to the value test below it.
                break;
            case ValType.Hint:
                if (hints is null) return;
                if (!hints.Contains(pair.stateKey))
                {
                    Add(unknown, $"there is no hint '{pair.stateKey}' in this scene", where);
                    return;
                }
                break;
            case ValType.CustomFlag:
                if (!CheckStatePair.TryParseCustomFlag(pair.stateKey, out _))
                {
                    Add(unknown, $"'{pair.stateKey}' is not a custom flag ({string.Join(", ", Enum.GetNames<CutomFlag>())})", where);
                    return;
                }
                break;
        }
        // Reached once the key is accepted; a value that StringToBool cannot read gives null and
        // is reported.
        if (CheckStatePair.StringToBool(pair.stateVal) is null)
            Add(CheckCodes.UndeclaredStateValue, $"'{pair.stateVal}' is not a value of a {Describe(pair.valueType)}: write \"True\" or \"False\"", valueWhere);
    }

    private static string Describe(ValType type) => type switch
    {
        ValType.LocalSceneCheckpoint => "local checkpoint",
        ValType.GlobalCheckpoint => "global checkpoint",
        ValType.InventoryItem => "item",
        ValType.Hint => "hint",
        _ => "custom flag",
    };

    private void CheckSet(SqmLogicBehavioursSet set, LoadedFile file)
    {
        // No place in a scene file means the set is not written there, so the next line skips it,
        // as CheckPair does with pairs.
        var where = content.Where(set, "logicBehaviours") ?? content.Where(set);
        if (where is null && file.Kind == LoadedFileKind.Scene) return;
        var path = LoadedContent.PathOf(set.SceneObject);
        var members = set.logicBehaviours;
        if (members is null)
        {
            // A missing list is reported only if the object carries no other logic behaviour; the
            // set itself is left out of that search because it is one too.
            if (!set.GetComponents<SqmLogicBehaviourBase>().Any(b => !ReferenceEquals(b, set)))
                findings.Add(Finding.At(CheckCodes.BadLogicSet, Severity.Warning,
                    $"the logic set has no member list and no other logic behaviour on its object: it always reads {(set.operationMode == SqmLogicBehavioursSet.OperationMode.And ? "false" : "true")}",
                    where, file.File, path, "SqmLogicBehavioursSet.logicBehaviours"));
            return;
        }
        if (members.Length == 0)
        {
            findings.Add(Finding.At(CheckCodes.BadLogicSet, Severity.Warning, "the logic set's member list is empty: it always reads " + (set.operationMode == SqmLogicBehavioursSet.OperationMode.And ? "false" : "true"), where, file.File, path, "SqmLogicBehavioursSet.logicBehaviours"));
            return;
        }
        // Compares by identity, so two separate behaviours with equal settings are not duplicates,
        // while the same one listed twice is.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var m in members)
        {
            // Null is tested first, so nothing missing reaches the set. The first bad entry ends
            // the check, giving at most one such finding per logic set.
            if (m is null || EngineObject.IsNone(m) || !seen.Add(m) || ReferenceEquals(m, set))
            {
                findings.Add(Finding.At(CheckCodes.BadLogicSet, Severity.Error, "logicBehaviours contains duplicates, missing entries or the set itself", where, file.File, path, "SqmLogicBehavioursSet.logicBehaviours"));
                return;
            }
        }
    }
}
