using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.UI;
using Orrery.Game.Hints;
using Orrery.Game.Inventory;
using Orrery.Game.Puzzles;
using Orrery.Game.Quest;
using Orrery.Game.Quest.Collectables;
using Orrery.Scripting;
using Orrery.Tools.Check;

namespace Orrery.Tools.Explore;

/// <summary>
/// What an action may read and what it may write, as names of stored keys ("hall_drawer",
/// "key_bit", "p_SAFE_"): every quest name its objects' components mention may be read, and the
/// names mentioned by components that are not pure conditions may be written.
/// </summary>
/// <param name="Needs">Items the action cannot be played without holding (a use, a combination).</param>
/// <param name="Entry">What decides whether the player can get into the action's room: the conditions of its doors and of the rooms before them.</param>
/// <param name="Scene">The room it is played in (none for a combination, played in the bar).</param>
internal sealed record Footprint(string Id, IReadOnlySet<string> Reads, IReadOnlySet<string> Writes, IReadOnlyList<string> Needs, IReadOnlySet<string> Entry, string? Scene)
{
    /// <summary>A tap on a coin: coins are no part of the state, so whether one still lies there is no concern of the model.</summary>
    public bool Coin { get; init; }

    /// <summary>What decides whether the player can get to it in its room: it is there, not covered, its close-up can be opened.</summary>
    public IReadOnlySet<string> Place { get; init; } = new HashSet<string>();

    /// <summary>The puzzle a solve enters (its key): once solved it is never entered again.</summary>
    public string? Puzzle { get; init; }
}

/// <summary>
/// Every action a player could ever play in the rooms of the build list, found in the content
/// without playing, each with its <see cref="Footprint"/>. An action's objects are the tapped
/// object, its parents and, for a puzzle, its pieces, then every object their fields and event
/// lists name, again and again; the activators anywhere that follow a name the action may write
/// add what they in turn may do. An action also reads what decides whether the player can get to
/// it: the conditions of the objects that open its close-up and of the doors into its room.
/// </summary>
/// <remarks>
/// A view checkpoint ("&lt;room&gt;_view", the close-up on screen) is a place, not progress:
/// it is no name of the model, since the search walks every view of a state anyway.
/// </remarks>
/// <param name="Actions">The actions played on the door's object (none when something else sets it off).</param>
/// <param name="Names">What decides whether it can be got to and takes the player through: its conditions, its cover, the close-ups before it, and every name its calls mention.</param>
internal sealed record Door(string Scene, string Target, IReadOnlyList<string> Actions, IReadOnlySet<string> Names);

internal sealed class ActionModel
{
    public const string ViewSuffix = "_view";

    private readonly Dictionary<string, Footprint> _byId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Footprint>> _writers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Footprint>> _readers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> _localNames = new(StringComparer.Ordinal);
    private readonly List<string> _puzzleKeys = [];
    private readonly List<string> _locations = [];

    private ActionModel() { }

    public IReadOnlyCollection<Footprint> Actions => _byId.Values;

    /// <summary>
    /// Every way from one room into another: the room it is in, the room it loads, the actions played
    /// on it (a tap, an item used) and the names that decide whether it takes the player through.
    /// </summary>
    public IReadOnlyList<Door> Doors => _doors;

    private readonly List<Door> _doors = [];

    /// <summary>One line per action: what it may read, write, and what lets the player into its room.</summary>
    public IEnumerable<string> Describe() =>
        _byId.Values.OrderBy(a => a.Id, StringComparer.Ordinal).Select(a =>
            $"{a.Id}  reads: {string.Join(" ", a.Reads.Order(StringComparer.Ordinal))}  writes: {string.Join(" ", a.Writes.Order(StringComparer.Ordinal))}  room: {string.Join(" ", a.Entry.Order(StringComparer.Ordinal))}");

    /// <summary>The stored keys each name of the model may be kept under (a local checkpoint in each room that declares it, an item, a puzzle's solved flag); counters have none.</summary>
    public IReadOnlyDictionary<string, List<string>> KeysOf(IEnumerable<string> checkpointKeys)
    {
        var keys = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        void Add(string name, string key)
        {
            if (!_names.Contains(name)) return;
            if (!keys.TryGetValue(name, out var list)) keys[name] = list = [];
            if (!list.Contains(key)) list.Add(key);
        }
        foreach (var key in checkpointKeys) Add(NameOf(key), key);
        foreach (var item in _items) Add(item, InventoryManager.PREFIX_FOR_SERIALIZATION + item);
        foreach (var puzzle in _puzzleKeys) Add(puzzle, puzzle + QuestState.SolvedSuffix);
        return keys;
    }

    private readonly List<string> _items = [];
    private readonly HashSet<string> _counters = new(StringComparer.Ordinal);

    /// <summary>Whether the name is a counter: moves only ever add to it.</summary>
    public bool IsCounter(string name) => _counters.Contains(name);

    public Footprint? Find(string id) => _byId.TryGetValue(id, out var f) ? f : null;

    /// <summary>The known actions that may write the name.</summary>
    public IReadOnlyList<Footprint> WritersOf(string name) => _writers.TryGetValue(name, out var list) ? list : [];

    /// <summary>The known actions that may read the name.</summary>
    public IReadOnlyList<Footprint> ReadersOf(string name) => _readers.TryGetValue(name, out var list) ? list : [];

    /// <summary>The model's name of a stored key: "s_CHECKPOINT_Studystudy_desk" is "study_desk", "s_ITEMS_lab_key" is "lab_key", "p_SAFE_solved" is "p_SAFE_".</summary>
    public string NameOf(string storedKey)
    {
        if (storedKey.StartsWith(CheckpointManager.PREFIX_FOR_SERIALIZATION, StringComparison.Ordinal))
        {
            var rest = storedKey[CheckpointManager.PREFIX_FOR_SERIALIZATION.Length..];
            foreach (var scene in _locations)
                if (rest.StartsWith(scene, StringComparison.Ordinal) && _localNames.TryGetValue(scene, out var local) && local.Contains(rest[scene.Length..]))
                    return rest[scene.Length..];
            return rest;
        }
        if (storedKey.StartsWith(InventoryManager.PREFIX_FOR_SERIALIZATION, StringComparison.Ordinal)) return storedKey[InventoryManager.PREFIX_FOR_SERIALIZATION.Length..];
        if (storedKey.StartsWith(CollectablesManager.PREFIX_FOR_SERIALIZATION, StringComparison.Ordinal)) return storedKey[CollectablesManager.PREFIX_FOR_SERIALIZATION.Length..];
        string? best = null;
        foreach (var p in _puzzleKeys)
            if (storedKey.StartsWith(p, StringComparison.Ordinal) && (best is null || p.Length > best.Length)) best = p;
        return best ?? storedKey;
    }

    /// <summary>Whether the stored key is a view checkpoint: which close-up is on screen.</summary>
    public static bool IsViewKey(string storedKey) =>
        storedKey.StartsWith(CheckpointManager.PREFIX_FOR_SERIALIZATION, StringComparison.Ordinal) && storedKey.EndsWith(ViewSuffix, StringComparison.Ordinal);

    public static string TapId(string scene, string path) => $"tap|{scene}|{path}";

    public static string UseId(string scene, string path, string item) => $"use|{scene}|{path}|{item}";

    public static string SolveId(string scene, string path) => $"solve|{scene}|{path}";

    public static string CombineId(string dragged, string onto) => $"combine|{dragged}|{onto}";

    // ---- building ----

    /// <summary>What one object's own components say.</summary>
    private sealed class ObjectFacts
    {
        public required SceneObject Obj { get; init; }
        public required string Scene { get; init; }

        /// <summary>Every name its components mention.</summary>
        public HashSet<string> Mentions { get; } = new(StringComparer.Ordinal);

        /// <summary>The names mentioned by its components that are not pure conditions.</summary>
        public HashSet<string> Writes { get; } = new(StringComparer.Ordinal);

        /// <summary>The names its conditions test (its own, and the ones its activators follow elsewhere).</summary>
        public HashSet<string> Conditions { get; } = new(StringComparer.Ordinal);

        /// <summary>The conditions that show or hide it (the logic its show-and-hide activators follow).</summary>
        public HashSet<SqmLogicBehaviourBase> Shows { get; } = [];

        /// <summary>The objects its components name: event targets and references.</summary>
        public HashSet<SceneObject> Refs { get; } = [];

        /// <summary>The views (checkpoint and value) its conditions test: it is part of that close-up.</summary>
        public HashSet<(string Key, string Value)> ViewReads { get; } = [];

        /// <summary>Per component: the rooms it loads, the views it opens and what its event lists call (a component, or a whole object).</summary>
        public Dictionary<Component, Part> Parts { get; } = [];

        /// <summary>The objects whose conditions its activators follow, when not their own.</summary>
        public HashSet<SceneObject> FollowsObjects { get; } = [];

        /// <summary>Whether it has an activator that calls something when its condition turns (not only one that shows or hides it).</summary>
        public bool Acts { get; set; }
    }

    /// <param name="Switches">The objects its calls switch on or off (an object's own method), or whose parts they switch (a component's "Enabled").</param>
    /// <param name="Refs">The objects it names.</param>
    /// <param name="Reader">Whether it only tests what it names.</param>
    private sealed record Part(HashSet<string> Names, HashSet<string> Loads, HashSet<(string Key, string Value)> Views, List<EngineObject> Calls, List<SqmLogicBehaviourBase> Logics, HashSet<SceneObject> Switches, HashSet<SceneObject> Refs, bool Reader)
    {
        /// <summary>The names it may change.</summary>
        public HashSet<string> Written { get; } = new(StringComparer.Ordinal);
    }

    public static ActionModel Build(LoadedContent content, IReadOnlySet<string> coinKeys)
    {
        var model = new ActionModel();
        var build = content.BuildList;
        for (var i = 1; i < build.Count; i++)
            if (build[i] != Explorer.MainMenuName) model._locations.Add(build[i]);
        model._locations.Sort((a, b) => b.Length.CompareTo(a.Length));
        var scenes = content.Scenes.Where(f => model._locations.Contains(f.Name)).ToList();
        var items = model.ReadNames(content, coinKeys);
        model._items.AddRange(items.Select(i => i.key));

        var facts = new Dictionary<SceneObject, ObjectFacts>();
        foreach (var file in scenes)
            foreach (var o in file.Objects)
                facts[o] = model.Read(o, file.Name, items);
        foreach (var f in facts.Values)
            foreach (var logic in f.FollowsObjects)
                if (facts.TryGetValue(logic, out var g)) f.Conditions.UnionWith(g.Conditions.Count > 0 ? g.Conditions : g.Mentions);

        // The objects an action touches: the ones its objects name, again and again.
        // An item reaction is set off only by its own item used on its own object: elsewhere in what
        // an action touches (a stand that also turns when the orrery does) its parts do not count.
        HashSet<SceneObject> Reach(IEnumerable<SceneObject> start, Func<SceneObject, Component, bool> counts)
        {
            var cluster = new HashSet<SceneObject>();
            var queue = new Queue<SceneObject>();
            foreach (var s in start) if (cluster.Add(s)) queue.Enqueue(s);
            while (queue.Count > 0)
            {
                var o = queue.Dequeue();
                if (!facts.TryGetValue(o, out var f)) continue;
                foreach (var (c, part) in f.Parts)
                    if (counts(o, c))
                        foreach (var r in part.Refs) if (cluster.Add(r)) queue.Enqueue(r);
            }
            return cluster;
        }

        // What a tap on an object sets off, call by call: the components its own components call, and on.
        // (Finer than the objects an action touches: a door that plays the open door's swing does not load the next room.)
        var called = new Dictionary<SceneObject, List<(SceneObject Obj, Part Part)>>();
        List<(SceneObject Obj, Part Part)> Calls(SceneObject o)
        {
            if (called.TryGetValue(o, out var list)) return list;
            list = [];
            var seen = new HashSet<Component>();
            var queue = new Queue<Component>(o.Components);
            while (queue.Count > 0)
            {
                var c = queue.Dequeue();
                if (!seen.Add(c) || !facts.TryGetValue(c.SceneObject, out var f) || !f.Parts.TryGetValue(c, out var part)) continue;
                list.Add((c.SceneObject, part));
                foreach (var target in part.Calls)
                    if (target is Component tc) queue.Enqueue(tc);
                    else if (target is SceneObject so) foreach (var oc in so.Components) queue.Enqueue(oc);
            }
            called[o] = list;
            return list;
        }

        // Activators elsewhere that switch an object on or off decide whether it is there, as its own conditions do.
        var controllers = new Dictionary<SceneObject, HashSet<string>>();
        foreach (var f in facts.Values.Where(f => f.Acts))
            foreach (var (_, part) in Calls(f.Obj))
                foreach (var target in part.Switches)
                {
                    if (!controllers.TryGetValue(target, out var set)) controllers[target] = set = new(StringComparer.Ordinal);
                    set.UnionWith(f.Conditions);
                }
        HashSet<string> ShowConditions(SceneObject o)
        {
            var set = new HashSet<string>(StringComparer.Ordinal);
            if (!facts.TryGetValue(o, out var f)) return set;
            foreach (var logic in f.Shows) set.UnionWith(LogicNames(logic, []));
            return set;
        }
        // What a condition tests: its own pairs, and the conditions it combines.
        HashSet<string> LogicNames(SqmLogicBehaviourBase logic, HashSet<SqmLogicBehaviourBase> visiting)
        {
            var set = new HashSet<string>(StringComparer.Ordinal);
            if (!visiting.Add(logic) || !facts.TryGetValue(logic.SceneObject, out var g) || !g.Parts.TryGetValue(logic, out var part)) return set;
            set.UnionWith(part.Names);
            foreach (var inner in part.Logics) set.UnionWith(LogicNames(inner, visiting));
            return set;
        }
        HashSet<string> Presence(SceneObject o)
        {
            var set = new HashSet<string>(StringComparer.Ordinal);
            for (var t = o.Transform; t is not null; t = t.Parent)
            {
                set.UnionWith(ShowConditions(t.SceneObject));
                if (controllers.TryGetValue(t.SceneObject, out var c)) set.UnionWith(c);
            }
            return set;
        }

        // Something lying over an object's centre takes its tap: whether that something is there decides too.
        // Only objects seen in the same view cover each other (a close-up's backdrop covers the room by design).
        SceneObject? ViewOf(SceneObject o)
        {
            for (var t = o.Transform; t is not null; t = t.Parent)
                if (facts.TryGetValue(t.SceneObject, out var f) && f.ViewReads.Count > 0) return t.SceneObject;
            return null;
        }
        var shapes = new Dictionary<string, List<(SceneObject Obj, Rect Box, SceneObject? View)>>(StringComparer.Ordinal);
        foreach (var f in facts.Values)
        {
            if (f.Obj.Transform is RectTransform || f.Obj.GetComponent<Collider2D>() is not { } collider) continue;
            if (!shapes.TryGetValue(f.Scene, out var list)) shapes[f.Scene] = list = [];
            list.Add((f.Obj, collider.Bounds, ViewOf(f.Obj)));
        }
        HashSet<string> Covers(SceneObject o)
        {
            var set = new HashSet<string>(StringComparer.Ordinal);
            if (o.Transform is RectTransform || o.GetComponent<Collider2D>() is not { } collider || !shapes.TryGetValue(facts[o].Scene, out var list)) return set;
            var centre = collider.Bounds.center;
            var view = ViewOf(o);
            foreach (var (other, box, otherView) in list)
                if (other != o && otherView == view && box.Contains(centre) && !other.Transform.IsChildOf(o.Transform) && !o.Transform.IsChildOf(other.Transform))
                    set.UnionWith(Presence(other));
            return set;
        }

        // Whether the player can get to an object in its room: it is there and not covered, and the
        // close-up it is in can be opened (the objects that write its view can be got to in turn).
        var guards = new Dictionary<SceneObject, HashSet<string>>();
        HashSet<string> Guard(SceneObject o, HashSet<SceneObject> visiting)
        {
            if (guards.TryGetValue(o, out var cached)) return cached;
            var set = Presence(o);
            set.UnionWith(Covers(o));
            if (!visiting.Add(o)) return set;
            var scene = facts[o].Scene;
            for (var t = o.Transform; t is not null; t = t.Parent)
            {
                if (!facts.TryGetValue(t.SceneObject, out var f)) continue;
                foreach (var pair in f.ViewReads)
                    foreach (var opener in facts.Values)
                        if (opener.Scene == scene && opener.Obj != t.SceneObject && Calls(opener.Obj).Any(c => c.Part.Views.Contains(pair)))
                            set.UnionWith(Guard(opener.Obj, visiting));
            }
            visiting.Remove(o);
            guards[o] = set;
            return set;
        }

        // Whether the player can get into a room: through one of its doors, from a room they can get into.
        var entrances = new Dictionary<string, List<SceneObject>>(StringComparer.Ordinal);
        foreach (var f in facts.Values)
            foreach (var target in Calls(f.Obj).SelectMany(c => c.Part.Loads).Distinct())
            {
                if (target == f.Scene) continue;
                if (!entrances.TryGetValue(target, out var list)) entrances[target] = list = [];
                list.Add(f.Obj);
            }
        var roomGuard = model._locations.ToDictionary(s => s, _ => new HashSet<string>(StringComparer.Ordinal), StringComparer.Ordinal);
        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var (room, doors) in entrances)
            {
                if (!roomGuard.TryGetValue(room, out var set)) continue;
                var before = set.Count;
                foreach (var door in doors)
                {
                    set.UnionWith(Guard(door, []));
                    if (roomGuard.TryGetValue(facts[door].Scene, out var outer)) set.UnionWith(outer);
                }
                if (set.Count != before) changed = true;
            }
        }

        var followers = facts.Values.Where(f => f.Acts && f.Conditions.Count > 0).ToList();
        Footprint Make(string id, string? scene, IEnumerable<SceneObject> start, SceneObject? place, IEnumerable<string> extra, IReadOnlyList<string> needs, string? usedItem = null)
        {
            bool Counts(SceneObject o, Component c) => c is not IItemReactable r || (o == place && usedItem is not null && Explorer.Takes(r, usedItem));
            var reads = new HashSet<string>(extra, StringComparer.Ordinal);
            var writes = new HashSet<string>(extra, StringComparer.Ordinal);
            var cluster = Reach(start, Counts);
            // Activators that follow what the action writes act in turn: what they do is the action's too.
            for (var grown = true; grown;)
            {
                grown = false;
                foreach (var o in cluster)
                {
                    if (!facts.TryGetValue(o, out var f)) continue;
                    foreach (var (c, part) in f.Parts)
                    {
                        if (!Counts(o, c)) continue;
                        reads.UnionWith(part.Names);
                        writes.UnionWith(part.Written);
                    }
                    // The conditions it follows elsewhere are read as its own are.
                    reads.UnionWith(f.Conditions);
                }
                foreach (var follower in followers)
                    if (!cluster.Contains(follower.Obj) && follower.Conditions.Overlaps(writes))
                    {
                        foreach (var o in Reach([follower.Obj], Counts)) cluster.Add(o);
                        grown = true;
                    }
            }
            var entry = new HashSet<string>(StringComparer.Ordinal);
            var placeNames = new HashSet<string>(StringComparer.Ordinal);
            if (place is not null)
            {
                placeNames.UnionWith(Guard(place, []));
                placeNames.IntersectWith(model._names);
                reads.UnionWith(placeNames);
                if (scene is not null && roomGuard.TryGetValue(scene, out var room)) entry.UnionWith(room);
            }
            reads.IntersectWith(model._names);
            writes.IntersectWith(model._names);
            entry.IntersectWith(model._names);
            return new Footprint(id, reads, writes, needs, entry, scene) { Place = placeNames };
        }

        var onObject = new Dictionary<SceneObject, List<string>>();
        void AddOn(SceneObject o, Footprint f)
        {
            model.Add(f);
            if (!onObject.TryGetValue(o, out var list)) onObject[o] = list = [];
            list.Add(f.Id);
        }
        foreach (var file in scenes)
        {
            var puzzles = file.Objects.Where(o => o.Components.Any(c => c is ISolvablePuzzle)).Select(o => o.Transform).ToList();
            foreach (var o in file.Objects)
            {
                var path = ObjectPaths.PathOf(o);
                var lineage = new List<SceneObject>();
                for (var t = o.Transform; t is not null; t = t.Parent) lineage.Add(t.SceneObject);
                if (o.Components.Any(c => c is ISolvablePuzzle))
                {
                    var keys = o.Components.OfType<ISolvablePuzzle>().Select(p => p.PuzzleKey).Where(k => !string.IsNullOrEmpty(k));
                    AddOn(o, Make(SolveId(file.Name, path), file.Name, [.. lineage, .. o.Transform.SelfAndDescendants(true)], o, keys, []) with { Puzzle = keys.Count() == 1 ? keys.First() : null });
                }
                if (puzzles.Any(p => o.Transform == p || o.Transform.IsChildOf(p))) continue;
                // A tap with no item in hand sets off no item reaction; an item sets off only the reactions that may take it.
                if (IsTappable(o)) AddOn(o, Make(TapId(file.Name, path), file.Name, lineage, o, [], []) with { Coin = o.Components.Any(c => c is ICoinGiver) });
                if (!o.Components.Any(c => c is IItemReactable)) continue;
                foreach (var item in items)
                    if (Explorer.MayTake(o, item.key))
                        AddOn(o, Make(UseId(file.Name, path, item.key), file.Name, lineage, o, [item.key], [item.key], item.key));
            }
        }
        foreach (var (target, doors) in entrances)
            foreach (var door in doors.Distinct())
            {
                var names = Guard(door, []);
                names.UnionWith(facts[door].Conditions);
                foreach (var (_, part) in Calls(door)) names.UnionWith(part.Names);
                var actions = onObject.TryGetValue(door, out var ids) ? ids : [];
                foreach (var id in actions) names.UnionWith(model._byId[id].Reads);
                names.IntersectWith(model._names);
                model._doors.Add(new Door(facts[door].Scene, target, actions, names));
            }
        // Combining happens in the bar in any room: the two items, what they make, and the scenes' own combination rules.
        var processors = facts.Values.Where(f => f.Obj.Components.Any(c => c is IInvItemsCombinationProcessor)).Select(f => f.Obj).ToList();
        foreach (var onto in items)
            foreach (var dragged in items)
                if (onto != dragged && dragged.IsCombinableWith(onto))
                {
                    var names = new[] { onto.key, dragged.key, onto.resultItemKey, dragged.resultItemKey }.Where(n => n.Length > 0);
                    model.Add(Make(CombineId(dragged.key, onto.key), null, processors, null, names, [onto.key, dragged.key]));
                }
        return model;
    }


    /// <summary>The names of the quest: declared checkpoints, items, counters and puzzles' keys; the catalogue's items.</summary>
    private List<ItemInfo> ReadNames(LoadedContent content, IReadOnlySet<string> coinKeys)
    {
        var items = new List<ItemInfo>();
        foreach (var file in content.Files)
        {
            foreach (var c in file.Components)
            {
                if (c is CheckStatesContainer container)
                {
                    foreach (var info in container.infosList)
                    {
                        if (info?.name is not { Length: > 0 } n) continue;
                        _names.Add(n);
                        if (container.type != CheckStatesContainer.Type.Local || file.Kind != LoadedFileKind.Scene) continue;
                        if (!_localNames.TryGetValue(file.Name, out var set)) _localNames[file.Name] = set = new(StringComparer.Ordinal);
                        set.Add(n);
                    }
                }
                else if (c is InventoryManager inventory)
                {
                    foreach (var item in inventory.itemsList)
                        if (item is { key.Length: > 0 }) { items.Add(item); _names.Add(item.key); }
                }
                else if (c is ISolvablePuzzle puzzle && !string.IsNullOrEmpty(puzzle.PuzzleKey))
                {
                    _names.Add(puzzle.PuzzleKey);
                    if (!_puzzleKeys.Contains(puzzle.PuzzleKey)) _puzzleKeys.Add(puzzle.PuzzleKey);
                }
            }
            switch (file.Asset)
            {
                case CheckStateInfoList_SO list:
                    foreach (var info in list.infosList) if (info?.name is { Length: > 0 } n) _names.Add(n);
                    break;
                case CollectablesList_SO counters:
                    foreach (var n in counters.counters) if (!string.IsNullOrEmpty(n)) { _names.Add(n); _counters.Add(n); }
                    break;
            }
        }
        // Coins are no part of the state and view checkpoints are places: neither is a name here.
        foreach (var coin in coinKeys) _names.Remove(NameOf(coin));
        _names.RemoveWhere(n => n.EndsWith(ViewSuffix, StringComparison.Ordinal));
        return items;
    }

    private void Add(Footprint f)
    {
        if (!_byId.TryAdd(f.Id, f)) return;
        // An action that writes nothing never changes the state: it is no move, so no move waits for it or gets in its way.
        if (f.Writes.Count == 0) return;
        foreach (var n in f.Writes)
        {
            if (!_writers.TryGetValue(n, out var list)) _writers[n] = list = [];
            list.Add(f);
        }
        foreach (var n in f.Reads)
        {
            if (!_readers.TryGetValue(n, out var list)) _readers[n] = list = [];
            list.Add(f);
        }
    }

    /// <summary>Components that only test names (conditions, activators, item reactions that call others): they read, never write.</summary>
    private static bool OnlyReads(Component c) =>
        c is SqmLogicBehaviour or SqmLogicBehavioursSet or SqmOnChangeLogicBehaviour or SqmOnChangeCoins or SqmActivator or SqmActivatorAnim or OnReactWithItemCallback or OnCollectableChange;

    /// <summary>
    /// Components that watch a counter and call others when it changes: the counter is their condition,
    /// and what they call happens with every move that adds to it.
    /// </summary>
    private static bool WatchesCounter(Component c) => c is OnCollectableChange;

    /// <summary>Components that say nothing about what an action does: declarations, hints (a hint is taken, not played).</summary>
    private static bool Ignored(Component c) => c is CheckStatesContainer or Hint;

    private ObjectFacts Read(SceneObject o, string scene, List<ItemInfo> items)
    {
        var facts = new ObjectFacts { Obj = o, Scene = scene };
        var onPuzzle = o.Components.Any(c => c is ISolvablePuzzle);
        foreach (var c in o.Components)
        {
            if (Ignored(c)) continue;
            var reader = OnlyReads(c);
            var condition = c is SqmLogicBehaviourBase || WatchesCounter(c);
            if (c is IActivator and not SqmActivatorGm || WatchesCounter(c)) facts.Acts = true;
            if (c is SqmActivator { logicBehaviour: { } logic } && logic.SceneObject != o) facts.FollowsObjects.Add(logic.SceneObject);
            // An activator without a logic of its own follows the first one on its object, as it does in play.
            if (c is SqmActivatorGm or SqmActivatorAnim && ((c as SqmActivator)?.logicBehaviour ?? o.GetComponent<SqmLogicBehaviourBase>()) is { } shows) facts.Shows.Add(shows);
            var part = new Part(new(StringComparer.Ordinal), new(StringComparer.Ordinal), [], [], [], [], [], reader);
            facts.Parts[c] = part;
            void Name(string s, bool setting = false)
            {
                if (_locations.Contains(s)) part.Loads.Add(s);
                if (setting) return;
                var found = new List<string>();
                if (_names.Contains(s)) found.Add(s);
                else if (s.Contains('*')) found.AddRange(items.Where(i => ItemKeyMask.IsInMask(i.key, s)).Select(i => i.key));
                foreach (var n in found)
                {
                    part.Names.Add(n);
                    facts.Mentions.Add(n);
                    if (!reader) { facts.Writes.Add(n); part.Written.Add(n); }
                    if (condition) facts.Conditions.Add(n);
                }
            }
            var pairs = new HashSet<CheckStatePair>(ReferenceEqualityComparer.Instance);
            foreach (var v in LoadedContent.Values(c))
            {
                if (v.Holder is CheckStatePair pair && pairs.Add(pair) && pair.stateKey.EndsWith(ViewSuffix, StringComparison.Ordinal))
                {
                    if (condition) facts.ViewReads.Add((pair.stateKey, pair.stateVal));
                    else if (!reader) part.Views.Add((pair.stateKey, pair.stateVal));
                }
                switch (v.Value)
                {
                    // On a puzzle's object a word outside a state pair is a setting of the puzzle (the
                    // cards of a memory board), no name of the quest: the puzzle reads and changes the
                    // quest through its solved flag, its state pairs and what its events call.
                    case string s:
                        Name(s, setting: onPuzzle && v.Holder is not CheckStatePair);
                        break;
                    case PersistentCall call:
                        if (Holder(call.Target) is { } target) { facts.Refs.Add(target); part.Refs.Add(target); }
                        if (call.Target is Component or SceneObject) part.Calls.Add(call.Target);
                        if (Holder(call.Target) is { } switched && (call.Target is SceneObject || call.MethodName is "Enabled" or "SetActive")) part.Switches.Add(switched);
                        if (call.StaticArgument is string arg) Name(arg);
                        break;
                    case EngineObject e when Holder(e) is { } held:
                        if (e is SqmLogicBehaviourBase combined && combined != c) part.Logics.Add(combined);
                        if (held != o) { facts.Refs.Add(held); part.Refs.Add(held); }
                        break;
                }
            }
            if (c is ISolvablePuzzle puzzle && !string.IsNullOrEmpty(puzzle.PuzzleKey))
            {
                part.Names.Add(puzzle.PuzzleKey);
                facts.Mentions.Add(puzzle.PuzzleKey);
                facts.Writes.Add(puzzle.PuzzleKey);
                part.Written.Add(puzzle.PuzzleKey);
                if (condition) facts.Conditions.Add(puzzle.PuzzleKey);
            }
        }
        return facts;
    }

    private static SceneObject? Holder(EngineObject? e) => e switch
    {
        SceneObject s => s,
        Component c => c.SceneObject,
        _ => null,
    };

    /// <summary>An object a tap may reach: a collider with a tap handler, or a button.</summary>
    private static bool IsTappable(SceneObject o)
    {
        if (o.Transform is RectTransform) return o.GetComponent<Selectable>() is not null;
        if (!o.GetComponents<Collider2D>().Any()) return false;
        return o.Components.Any(c => c is IPointerClickHandler or IPointerDownHandler or IPointerUpHandler);
    }
}
