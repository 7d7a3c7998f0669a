using System.Diagnostics;
using System.Text;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Physics;
using Orrery.Engine.UI;
using Orrery.Game.Dialogs;
using Orrery.Game.Flow;
using Orrery.Game.Inventory;
using Orrery.Game.Puzzles;
using Orrery.Game.Quest;
using Orrery.Hosting;
using Orrery.Scripting;

namespace Orrery.Tools.Explore;

/// <summary>
/// Plays the game headless from a new game as a player could act, breadth first over the quest
/// states (<see cref="QuestState"/>). From each state it walks every room and view the player can
/// reach without changing the state (through doors, into close-ups), and in each tries every tap,
/// every held item on every object that may take it, every combinable pair of held items and every
/// open puzzle's solve. An action that changes nothing leaves the game where it is, so the next one
/// follows without a reset; otherwise the game is started afresh from the state's stored values.
/// </summary>
internal sealed class Explorer
{
    private const float FrameStep = ScriptRunner.FrameTime;

    private readonly HeadlessGame _game;
    private readonly ExploreSettings _settings;
    private readonly TextWriter _out;
    private readonly List<StateNode> _nodes = [];
    private readonly Dictionary<UInt128, int> _index = [];
    private readonly Queue<int> _queue = new();
    private readonly Stopwatch _clock = new();
    private double _lastProgress;

    private readonly QuestState _quest;

    private readonly ValueOrder _order;

    public Explorer(HeadlessGame game, ExploreSettings settings, TextWriter progress, QuestState? quest = null, ActionModel? model = null, ValueOrder? order = null)
    {
        _quest = quest ?? QuestState.Plain;
        _model = model;
        _reduction = model is null ? null : new Reduction(model);
        _order = order ?? new ValueOrder();
        _game = game;
        _settings = settings;
        _out = progress;
    }

    public IReadOnlyList<StateNode> Nodes => _nodes;

    /// <summary>The script lines that start a new game and enter the first room.</summary>
    public List<string> Prologue { get; } = [];

    public int Resets { get; private set; }

    public long ActionsPlayed { get; private set; }

    public int PositionsCutOff { get; private set; }

    /// <summary>Why the search stopped before it was done, or null when it finished.</summary>
    public string? CutShort { get; private set; }

    public TimeSpan Elapsed => _clock.Elapsed;

    public string? StartProblem { get; private set; }

    public void Run()
    {
        _clock.Start();
        using var trace = _settings.TraceFile is { } file ? new StreamWriter(file) : null;
        _trace = trace;
        if (trace is not null && _model is not null)
        {
            trace.WriteLine("# The model of actions: what each action may read and write, and what lets the player into its room.");
            foreach (var line in _model.Describe()) trace.WriteLine(line);
            trace.WriteLine("# The states, as they were expanded: the moves found and the moves followed.");
        }
        if (!StartNewGame()) return;
        while (_queue.Count > 0)
        {
            if (_nodes.Count > _settings.MaxStates)
            {
                CutShort = $"the search reached its bound of {_settings.MaxStates} states (--explore-states) with {_queue.Count} states still to expand";
                break;
            }
            if (_clock.Elapsed.TotalSeconds > _settings.MaxSeconds)
            {
                CutShort = $"the search reached its bound of {_settings.MaxSeconds:0} seconds (--explore-seconds) with {_queue.Count} states still to expand";
                break;
            }
            Expand(_nodes[_queue.Dequeue()]);
            Progress(false);
        }
        Progress(true);
        _game.Stop();
        if (_model is null || !_settings.Reduce) return;
        foreach (var id in Unknown) Doubt($"the model of actions does not know the action '{id}'");
        // The goal stays reached once reached: a room the player can walk into stays one.
        foreach (var n in _nodes.Where(n => n.Expanded && !n.Finished))
            foreach (var next in n.Next.Select(i => _nodes[i]).Where(m => m.Expanded && !m.Finished))
                foreach (var room in n.Entered.Where(r => !next.Entered.Contains(r)))
                    Doubt($"after '{next.Road[^1].Action.Label}' {room} could no longer be entered");
    }

    private void Progress(bool final)
    {
        var now = _clock.Elapsed.TotalSeconds;
        if (!final && now - _lastProgress < _settings.ProgressEverySeconds) return;
        _lastProgress = now;
        var depth = _nodes.Count == 0 ? 0 : _nodes[^1].Depth;
        _out.WriteLine($"explore: {_nodes.Count} states ({_nodes.Count(n => n.Expanded)} expanded, {_queue.Count} waiting), depth {depth}, {ActionsPlayed} actions, {Resets} restarts, {now:0.0} s");
    }

    // ---- the start ----

    /// <summary>From build index 0 through the main menu into the first room, as a new player would.</summary>
    private bool StartNewGame()
    {
        if (!_game.Start(null))
        {
            StartProblem = "the first scene of the build list cannot be loaded";
            return false;
        }
        var menu = _game.World.Scenes.BuildList.Contains(MainMenuName);
        var frames = 0;
        while (frames < 60 * 30 && !(IsLocation(ActiveScene) || (ActiveScene == MainMenuName && _game.World.TimeScale > 0f && !Loading())))
        {
            _game.Step(FrameStep);
            frames++;
        }
        Prologue.Add("wait " + Seconds(frames / 60.0 + 0.5));
        if (!IsLocation(ActiveScene))
        {
            if (!menu || ActiveScene != MainMenuName)
            {
                StartProblem = $"the game did not reach a room from '{_game.World.Scenes.BuildList[0]}' within 30 seconds";
                return false;
            }
            var buttons = SceneObjects().Where(o => o.GetComponent<Selectable>() is { } s && s.IsInteractable() && o.ActiveInHierarchy).Select(ObjectPaths.PathOf).ToList();
            string? chosen = null;
            foreach (var path in buttons)
            {
                _game.Start(null);
                _game.Frames(frames, FrameStep);
                if (!Play([$"tap {Quote(path)}"])) continue;
                var waited = SettleFine();
                if (!IsLocation(ActiveScene)) continue;
                chosen = path;
                Prologue.Add($"tap {Quote(path)}");
                Prologue.Add("wait " + Seconds(waited + 0.5));
                break;
            }
            if (chosen is null)
            {
                StartProblem = $"no button of the main menu ({string.Join(", ", buttons)}) starts the game";
                return false;
            }
        }
        // A new game offers the tutorial first; its question covers the room. The tour's state is
        // none of the search's business, so it is declined with the back key, as a player may.
        if (TutorAsk.inst is { } ask && ask.SceneObject.ActiveInHierarchy && Play(["key Escape"])) Prologue.Add("key Escape");
        // A new game has just begun: give it the second in which nothing can be tapped.
        Settle();
        Add(-1, [], 0, new Dictionary<string, object>(_game.Store.Snapshot(), StringComparer.Ordinal), ActiveScene);
        return true;
    }

    public const string MainMenuName = "MainMenu";

    /// <summary>What finishes the game: the ending, or while the game has none, every room of the build list.</summary>
    private List<string> Goals => _goals ??= DeadEndAnalysis.GoalsOf(_game.World.Scenes.BuildList, IsLocation, _settings.Goal);

    private List<string>? _goals;

    /// <summary>The rooms of the game: the build list without the start-up scene and the main menu.</summary>
    public bool IsLocation(string scene)
    {
        var list = _game.World.Scenes.BuildList;
        for (var i = 1; i < list.Count; i++)
            if (list[i] == scene) return scene != MainMenuName;
        return false;
    }

    private string ActiveScene => _game.World.Scenes.ActiveScene.Name;

    private bool Loading() =>
        _game.World.Scenes.IsLoading || (SimpleQuest.Initialized && SimpleQuest.Instance?.Scenes?.isLoading == true);

    // ---- states ----

    private int Add(int parent, List<PlayedAction> road, int depth, Dictionary<string, object> stored, string scene)
    {
        var hash = _quest.Hash(stored);
        if (_index.TryGetValue(hash, out var known)) return known;
        var node = new StateNode
        {
            Id = _nodes.Count,
            Hash = hash,
            Parent = parent,
            Road = road,
            Depth = depth,
            Scene = scene,
            Quest = _quest.Of(stored),
            Stored = stored,
        };
        _nodes.Add(node);
        _index[hash] = node.Id;
        _queue.Enqueue(node.Id);
        return node.Id;
    }

    /// <summary>A place the player can be in without changing the state: a room and the view in it (what is open).</summary>
    private sealed record Position(int Index, string Scene, UInt128 View, List<PlayedAction> Entry, List<PlayedAction> InScene);

    /// <summary>A move found to change the state: the road to it from the state's arrival and what was stored after it.</summary>
    private sealed record Found(PlayerAction Action, List<PlayedAction> Road, Dictionary<string, object> Stored, string Scene);

    private void Expand(StateNode node)
    {
        var seen = new Dictionary<(string, UInt128), int>();
        var all = new List<Position>();
        var ways = new List<HashSet<int>>();
        var positions = new Queue<Position>();
        var found = new Dictionary<string, Found>(StringComparer.Ordinal);
        var available = new HashSet<string>(StringComparer.Ordinal);
        var cutBefore = PositionsCutOff;
        var barFull = false;
        if (!Reset(node, node.Scene, [])) return;
        var first = new Position(0, node.Scene, View(), [], []);
        seen[(first.Scene, first.View)] = 0;
        all.Add(first);
        ways.Add([]);
        positions.Enqueue(first);
        // The position the game is at now, so the first one needs no second start.
        Position? live = first;
        while (positions.Count > 0)
        {
            var p = positions.Dequeue();
            node.Entered.Add(p.Scene);
            if ((_settings.Goal is not null || (_settings.Reduce && _model is not null)) && Goals.All(node.Entered.Contains))
            {
                // The ending is in reach: the game can be finished from here, and since a room once in
                // reach stays so (checked on every move followed), from every state after this one too.
                node.Finished = node.Expanded = true;
                node.Stored = null;
                return;
            }
            var here = ReferenceEquals(p, live);
            live = null;
            void Arrive(PlayedAction played, string scene, UInt128 view)
            {
                if (seen.TryGetValue((scene, view), out var known))
                {
                    ways[p.Index].Add(known);
                    return;
                }
                if (seen.Count >= _settings.MaxPositionsPerState)
                {
                    PositionsCutOff++;
                    return;
                }
                var next = scene == p.Scene
                    ? new Position(all.Count, scene, view, p.Entry, [.. p.InScene, played])
                    : new Position(all.Count, scene, view, [.. p.Entry, .. p.InScene, played], []);
                seen[(scene, view)] = next.Index;
                ways[p.Index].Add(next.Index);
                all.Add(next);
                ways.Add([]);
                positions.Enqueue(next);
            }
            List<PlayerAction>? actions = null;
            for (var i = 0; actions is null || i < actions.Count; i++)
            {
                if (!here)
                {
                    if (!Reset(node, p.Scene, p.InScene)) break;
                    here = true;
                }
                if (actions is null)
                {
                    actions = Actions();
                    barFull |= BarFull();
                    foreach (var a in actions) available.Add(a.Id);
                    if (actions.Count == 0) break;
                }
                var action = actions![i];
                // A move already found to change the state does the same from any view.
                if (found.ContainsKey(action.Id)) continue;
                var footprint = _model?.Find(action.Id);
                if (_model is not null && footprint is null) Unknown.Add(action.Id);
                UInt128 reads = default;
                if (footprint is not null && _settings.Reduce)
                {
                    reads = ReadsHash(footprint);
                    if (_unchanged.Contains((action.Id, reads)))
                    {
                        ActionsSkipped++;
                        continue;
                    }
                }
                var played = PlayAction(action);
                ActionsPlayed++;
                if (played is null)
                {
                    here = false;
                    continue;
                }
                var hash = _quest.Hash(_game.Store);
                if (hash != node.Hash)
                {
                    var road = new List<PlayedAction>(p.Entry.Count + p.InScene.Count + 1);
                    road.AddRange(p.Entry);
                    road.AddRange(p.InScene);
                    road.Add(played);
                    found[action.Id] = new Found(action, road, new Dictionary<string, object>(_game.Store.Snapshot(), StringComparer.Ordinal), ActiveScene);
                    here = false;
                    continue;
                }
                var scene = ActiveScene;
                var view = View();
                if (scene == p.Scene && view == p.View)
                {
                    // Nothing changed: played again where nothing it reads differs, it would change nothing again.
                    if (footprint is not null && _settings.Reduce) _unchanged.Add((action.Id, reads));
                    continue;
                }
                here = false;
                Arrive(played, scene, view);
            }
        }
        CheckWayBack(node, all, ways);
        if (_model is not null && _settings.Reduce)
        {
            node.Available = available;
            CheckAvailable(node);
        }

        var moves = found.Keys.ToList();
        // A state whose views were not all walked may hide a door, and one with items the bar cannot
        // show waits for moves the model does not know of: in either nothing is left out.
        var follow = _reduction is not null && _settings.Reduce && PositionsCutOff == cutBefore && !barFull ? _reduction.Choose(moves, new StateFacts(Held(node.Quest), node.Entered, name => Done(node, name))) : moves;
        MovesLeftOut += moves.Count - follow.Count;
        _trace?.WriteLine($"state {node.Id} at depth {node.Depth}: {string.Join(" ", node.Quest.Select(q => q.Key + "=" + q.Value))}\n  moves: {string.Join(", ", moves.Select(m => found[m].Action.Label))}\n  followed: {string.Join(", ", follow.Select(m => found[m].Action.Label))}");
        foreach (var id in moves)
        {
            var f = found[id];
            if (_model is not null && _settings.Reduce) CheckMove(node, f);
            if (!follow.Contains(id)) continue;
            var next = Add(node.Id, f.Road, node.Depth + 1, f.Stored, f.Scene);
            if (!node.Next.Contains(next)) node.Next.Add(next);
        }
        node.Expanded = true;
        node.Stored = null;
    }

    // ---- what the reduction relies on, checked as the search goes ----

    private readonly ActionModel? _model;
    private readonly Reduction? _reduction;
    private readonly HashSet<(string, UInt128)> _unchanged = [];
    private TextWriter? _trace;

    /// <summary>Moves that changed the state but were not followed: the reduction left them out.</summary>
    public long MovesLeftOut { get; private set; }

    /// <summary>Actions not played because they changed nothing before where nothing they read was different.</summary>
    public long ActionsSkipped { get; private set; }

    /// <summary>Actions the player could play that the model of actions does not know.</summary>
    public SortedSet<string> Unknown { get; } = new(StringComparer.Ordinal);

    /// <summary>What the search saw that the reduction does not allow for: with any, a reduced search cannot vouch for its verdict.</summary>
    public List<string> Doubts { get; } = [];

    /// <summary>Views the player can get into but not out of again without changing the state: soft-locks of their own.</summary>
    public List<string> Traps { get; } = [];

    private void Doubt(string text)
    {
        if (Doubts.Count < 20 && !Doubts.Contains(text)) Doubts.Add(text);
    }

    /// <summary>The stored values an action reads, hashed (what decides whether playing it again would change anything).</summary>
    private UInt128 ReadsHash(Footprint footprint)
    {
        var sb = new StringBuilder(footprint.Id);
        foreach (var (k, v) in _game.Store.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal))
            if (footprint.Reads.Contains(_model!.NameOf(k))) sb.Append('|').Append(k).Append('=').Append(QuestState.Describe(v));
        var bytes = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString()));
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt128LittleEndian(bytes);
    }

    private IReadOnlyDictionary<string, List<string>>? _keysOf;

    /// <summary>Whether the name is kept only under keys that are at their last value in the state: a game that goes only forward cannot change it.</summary>
    private bool Done(StateNode node, string name)
    {
        _keysOf ??= _model!.KeysOf(_order.Checkpoints);
        if (!_keysOf.TryGetValue(name, out var keys)) return false;
        foreach (var key in keys)
            if (!node.Quest.TryGetValue(key, out var value) || !_order.IsFinal(key, value)) return false;
        return true;
    }

    private static HashSet<string> Held(IReadOnlyDictionary<string, object> stored)
    {
        var held = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (k, v) in stored)
            if (k.StartsWith(InventoryManager.PREFIX_FOR_SERIALIZATION, StringComparison.Ordinal) && v is 1) held.Add(k[InventoryManager.PREFIX_FOR_SERIALIZATION.Length..]);
        return held;
    }

    /// <summary>
    /// Whether the bar shows fewer items than the player holds: an item it cannot show cannot be
    /// used until another one leaves the bar, which the model of actions does not foresee.
    /// </summary>
    private bool BarFull()
    {
        var slots = SceneObject.FindAllWithTag(TargetLocator.SlotTag);
        var shown = slots.Count(s => s.ActiveInHierarchy && s.GetComponent<UIItem>()?.item is not null);
        return Held(_game.Store.Snapshot()).Count > shown;
    }

    /// <summary>
    /// A move writes only what the model says it may, and moves the state on: every key it changes
    /// goes forward (an item from lying to held to used, a checkpoint away from its default value
    /// and on in its declared order, a flag or a counter up), so no road of moves comes back.
    /// </summary>
    private void CheckMove(StateNode node, Found f)
    {
        var before = node.Quest;
        var after = _quest.Of(f.Stored);
        var footprint = _model!.Find(f.Action.Id);
        foreach (var key in before.Keys.Union(after.Keys))
        {
            before.TryGetValue(key, out var from);
            after.TryGetValue(key, out var to);
            if (from is not null && to is not null && QuestState.Describe(from) == QuestState.Describe(to)) continue;
            if (footprint is not null && !footprint.Writes.Contains(_model.NameOf(key)))
                Doubt($"'{f.Action.Label}' in {f.Scene} changed {key}, which the model of actions did not foresee");
            if (!_order.Forward(key, from, to))
                Doubt($"'{f.Action.Label}' in {f.Scene} set {key} back from {Show(from)} to {Show(to)}: the reduction needs a game whose progress only goes forward");
        }
        static string Show(object? v) => v is null ? "(not stored)" : QuestState.Describe(v);
    }

    /// <summary>
    /// The move that led here changed what the player can do only where the model says it may: in a
    /// room the player could get into before and after, a move (an action that writes) is there
    /// after it exactly when it was there before unless the move wrote something it reads or an item
    /// it needs; a room the player can get into after it and not before was opened by a
    /// door from the rooms they could get into (the move is that door's, or writes what decides it).
    /// </summary>
    private void CheckAvailable(StateNode node)
    {
        if (node.Parent < 0 || _nodes[node.Parent] is not { Available: { } before } parent || node.Available is not { } after) return;
        var move = node.Road[^1].Action;
        var footprint = _model!.Find(move.Id);
        if (footprint is null) return;
        foreach (var id in before.Union(after))
        {
            // An action that writes nothing is no move: whether it is there does not matter to the reduction.
            if (id == move.Id || before.Contains(id) == after.Contains(id) || _model.Find(id) is not { } other || other.Coin || other.Writes.Count == 0) continue;
            if (footprint.Writes.Overlaps(other.Reads) || footprint.Writes.Overlaps(other.Needs)) continue;
            var stays = other.Scene is null || (parent.Entered.Contains(other.Scene) && node.Entered.Contains(other.Scene));
            if (!stays && footprint.Writes.Overlaps(other.Entry)) continue;
            Doubt($"'{move.Label}' {(after.Contains(id) ? "let" : "stopped")} '{id}' {(after.Contains(id) ? "be played" : "from being played")}, though the model of actions says it cannot");
        }
        if (node.Entered.Any(r => !parent.Entered.Contains(r))
            && !_model.Doors.Any(d => parent.Entered.Contains(d.Scene) && !parent.Entered.Contains(d.Target) && (d.Actions.Contains(move.Id) || footprint.Writes.Overlaps(d.Names))))
            Doubt($"'{move.Label}' opened {string.Join(", ", node.Entered.Where(r => !parent.Entered.Contains(r)))} though it opens no door the model of actions knows from the rooms open before");
    }

    /// <summary>Every view of a state can be left back to where the player arrived: else the player is stuck in it.</summary>
    private void CheckWayBack(StateNode node, List<Position> all, List<HashSet<int>> ways)
    {
        if (all.Count <= 1) return;
        var back = new bool[all.Count];
        back[0] = true;
        for (var changed = true; changed;)
        {
            changed = false;
            for (var i = 0; i < all.Count; i++)
                if (!back[i] && ways[i].Any(j => back[j])) back[i] = changed = true;
        }
        for (var i = 0; i < all.Count; i++)
            if (!back[i] && Traps.Count < 20)
                Traps.Add($"in state {node.Id} (depth {node.Depth}) the player can get into a view of {all[i].Scene} by '{string.Join("', '", all[i].Entry.Concat(all[i].InScene).Select(a => a.Action.Label))}' and not out again without changing the state");
    }

    /// <summary>A fresh game from the state's stored values in the scene, with the view's actions played again.</summary>
    public Stopwatch StartClock { get; } = new();
    public Stopwatch SettleClock { get; } = new();
    public Stopwatch PlayClock { get; } = new();

    private bool Reset(StateNode node, string scene, List<PlayedAction> inScene)
    {
        Resets++;
        StartClock.Start();
        var ok = _game.Start(scene, node.Stored);
        StartClock.Stop();
        if (!ok) return false;
        Settle();
        foreach (var step in inScene)
            if (PlayAction(step.Action) is null) return false;
        // Played again, the view's road must lead to the same state; a game that went elsewhere is not this place.
        return inScene.Count == 0 || _quest.Hash(_game.Store) == node.Hash;
    }

    // ---- playing ----

    /// <summary>Plays the action's lines and lets the game settle; null when a line could not be played (its target is gone).</summary>
    private PlayedAction? PlayAction(PlayerAction action)
    {
        var mark = _game.World.Routines.Started;
        if (!Play(action.Lines)) return null;
        return new PlayedAction(action, Seconds(Settle(mark)));
    }

    private readonly struct Timing : IDisposable
    {
        private readonly Stopwatch _w;
        public Timing(Stopwatch w) { _w = w; w.Start(); }
        public void Dispose() => _w.Stop();
    }

    private bool Play(IEnumerable<string> lines)
    {
        using var _ = new Timing(PlayClock);
        var script = ScriptParser.Parse(string.Join('\n', lines), "explore");
        var runner = new ScriptRunner(script, _game);
        while (runner.Advance()) _game.Step(FrameStep);
        return runner.Passed;
    }

    /// <summary>
    /// Lets the game settle after an action: a few frames at the fixed step (for what waits a frame),
    /// one long frame to the settle time (past the second in which an object ignores taps after an
    /// item use, and past short delays and animations), a few more fixed frames, and then on while a
    /// scene loads or the screen fades. The seconds stepped, which the road waits at 60 frames a second.
    /// </summary>
    public long SettleCapped { get; private set; }
    public long SettleLong { get; private set; }

    private double Settle(long mark = long.MaxValue)
    {
        using var _ = new Timing(SettleClock);
        var stepped = 0.0;
        void Frame(double dt)
        {
            _game.Step((float)dt);
            stepped += dt;
        }
        for (var i = 0; i < 2; i++) Frame(FrameStep);
        if (_settings.SettleSeconds - stepped > 0) Frame(_settings.SettleSeconds - stepped);
        for (var i = 0; i < 2; i++) Frame(FrameStep);
        var before = stepped;
        var scene = _game.World.Scenes.ActiveScene;
        while ((Loading() || _game.World.TimeScale == 0f) && stepped < _settings.MaxSettleSeconds) Frame(_settings.SettleStep);
        // A room just entered starts routines of its own (a pendulum, a flame): only the ones the action started are waited for.
        if (_game.World.Scenes.ActiveScene != scene || stepped > before) mark = _game.World.Routines.Started;
        var waited = stepped;
        while (_game.World.Routines.AnyRunningSince(mark) && stepped - waited < _settings.MaxRoutineSeconds) Frame(_settings.SettleStep);
        if (stepped - waited >= _settings.MaxRoutineSeconds) SettleCapped++;
        else if (stepped > waited) SettleLong++;
        Frame(FrameStep);
        return stepped;
    }

    /// <summary>As <see cref="Settle"/> at the fixed frame step, for the new game's start.</summary>
    private double SettleFine()
    {
        var frames = 0;
        while (frames < 60 * 2 || ((Loading() || _game.World.TimeScale == 0f) && frames < 60 * 10))
        {
            _game.Step(FrameStep);
            frames++;
        }
        return frames / 60.0;
    }

    private static double Seconds(double s) => Math.Ceiling(s * 10 - 1e-6) / 10;

    // ---- what the player can do here ----

    private IEnumerable<SceneObject> SceneObjects() =>
        _game.World.Scenes.ActiveScene.GetRootObjects().SelectMany(r => r.Transform.SelfAndDescendants(true));

    /// <summary>What is switched on among the objects a player can act on: two views differ when a close-up opens or a prop appears.</summary>
    private UInt128 View()
    {
        var sb = new StringBuilder(ActiveScene).Append('|');
        var puzzles = PuzzleRoots();
        foreach (var o in SceneObjects())
        {
            // Coins are not part of the state: a coin found or still lying there makes no other view.
            if (InPuzzle(o, puzzles) || o.GetComponent<Game.Hints.ICoinGiver>() is not null) continue;
            if (o.GetComponent<Collider2D>() is null && o.GetComponent<Selectable>() is null && o.GetComponent<ISolvablePuzzle>() is null) continue;
            sb.Append(o.ActiveInHierarchy ? '1' : '0');
        }
        foreach (var slot in SceneObject.FindAllWithTag(TargetLocator.SlotTag)) sb.Append(slot.GetComponent<UIItem>()?.item?.key).Append(',');
        var bytes = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString()));
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt128LittleEndian(bytes);
    }

    private List<PlayerAction> Actions()
    {
        var actions = new List<PlayerAction>();
        var scene = ActiveScene;
        var pointer = _game.World.GetSystem<PointerSystem>();
        var tappable = new List<(SceneObject Obj, string Path)>();
        var puzzles = PuzzleRoots();
        foreach (var o in SceneObjects())
        {
            // A puzzle's own pieces are not played: puzzles are entered through their solve contract.
            if (!o.ActiveInHierarchy || InPuzzle(o, puzzles) || !Tappable(o)) continue;
            var path = ObjectPaths.PathOf(o);
            var at = TargetLocator.Locate(_game.World, ScriptTarget.ObjectAt(path), out _);
            if (at is not { } point || pointer is null) continue;
            var hit = pointer.Raycast(point).Object;
            // A tap at the object's centre that something else takes is that other object's tap.
            if (hit is null || !(hit == o || hit.Transform.IsChildOf(o.Transform) || o.Transform.IsChildOf(hit.Transform))) continue;
            tappable.Add((o, path));
            actions.Add(new PlayerAction(PlayerActionKind.Tap, "tap " + path, [$"tap {Quote(path)}"], ActionModel.TapId(scene, path)));
        }
        var slots = SceneObject.FindAllWithTag(TargetLocator.SlotTag);
        var held = new List<(int Slot, ItemInfo Item)>();
        for (var i = 0; i < slots.Count; i++)
            if (slots[i].ActiveInHierarchy && slots[i].GetComponent<UIItem>()?.item is { } item) held.Add((i + 1, item));
        foreach (var (slot, item) in held)
        {
            foreach (var (o, path) in tappable)
            {
                if (!MayTake(o, item.key)) continue;
                actions.Add(new PlayerAction(PlayerActionKind.UseItem, $"use {item.key} on {path}", [$"tap slot {slot}", $"tap {Quote(path)}"], ActionModel.UseId(scene, path, item.key)));
            }
        }
        foreach (var (a, onto) in held)
            foreach (var (b, dragged) in held)
                if (a != b && dragged.IsCombinableWith(onto))
                    actions.Add(new PlayerAction(PlayerActionKind.Combine, $"combine {dragged.key} with {onto.key}", [$"drag slot {b} slot {a}"], ActionModel.CombineId(dragged.key, onto.key)));
        foreach (var o in SceneObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var puzzle in o.Components.OfType<ISolvablePuzzle>())
            {
                if (puzzle.IsSolved) continue;
                var path = ObjectPaths.PathOf(o);
                actions.Add(new PlayerAction(PlayerActionKind.Solve, "solve " + path, [$"solve {Quote(path)}"], ActionModel.SolveId(scene, path)));
                break;
            }
        }
        return actions;
    }

    /// <summary>The objects of the room that carry a puzzle (switched off or not).</summary>
    private List<Transform> PuzzleRoots() =>
        [.. SceneObjects().Where(o => o.Components.Any(c => c is ISolvablePuzzle)).Select(o => o.Transform)];

    /// <summary>Whether the object is a puzzle's or one of its pieces (a puzzle deals and moves them as it likes).</summary>
    private static bool InPuzzle(SceneObject o, List<Transform> puzzles)
    {
        foreach (var root in puzzles)
            if (o.Transform == root || o.Transform.IsChildOf(root)) return true;
        return false;
    }

    private static bool Tappable(SceneObject o)
    {
        if (o.Transform is RectTransform)
            return o.GetComponent<Selectable>() is { } s && s.IsInteractable() && s.Enabled;
        if (!o.GetComponents<Collider2D>().Any(c => c.IsActiveAndEnabled)) return false;
        return o.Components.Any(c => c is Behaviour { Enabled: true } and (IPointerClickHandler or IPointerDownHandler or IPointerUpHandler));
    }

    /// <summary>Whether some reaction of the object may take the item: reactions that name another item (or none) never do.</summary>
    internal static bool MayTake(SceneObject o, string itemKey) => o.Components.OfType<IItemReactable>().Any(r => Takes(r, itemKey));

    /// <summary>Whether the reaction may take the item: one that names another item (or none) never does, one that names none in its fields may take any.</summary>
    internal static bool Takes(IItemReactable reaction, string itemKey)
    {
        var field = SerializedFields.Find(reaction.GetType(), "itemKey");
        if (field?.GetValue(reaction) is not string wanted) return true;
        return wanted.Length > 0 && (wanted == itemKey || ItemKeyMask.IsInMask(itemKey, wanted));
    }

    /// <summary>A preference value as a script word (quoted when it has blanks, quotes or '#', or is empty).</summary>
    public static string QuoteValue(string text) =>
        text.Length == 0 || text.Any(char.IsWhiteSpace) || text.Contains('"') || text.Contains('#') ? "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"" : text;

    /// <summary>An object path as a script word: paths made of digits are quoted too, so they are not read as a point.</summary>
    public static string Quote(string path) =>
        path.Any(char.IsWhiteSpace) || path.Contains('"') || path.Contains('#') || path.All(char.IsDigit) ? "\"" + path.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"" : path;
}
