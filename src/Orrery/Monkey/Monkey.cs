using Orrery.Desktop;
using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.UI;
using Orrery.Game.Quest;
using Orrery.Hosting;

namespace Orrery.Monkey;

/// <summary>
/// A player with no idea what the game is about: taps, drags, wheel pinches, keys and typing at
/// random, half of them aimed at something that takes a tap, and a change of scene every few
/// seconds, through the game's own scene loader, round every scene of the build list in turn.
/// Everything comes from one seeded generator and the frames are fixed, so a seed replays a run.
/// </summary>
internal sealed class Monkey
{
    private const int RefreshTargetsEvery = 30;
    private const int MinSceneFrames = 5 * 60;
    private const int MaxSceneFrames = 15 * 60;

    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly Random _random;
    private readonly MonkeyTally _tally;
    private readonly Queue<Action<InputFeed>> _gesture = new();
    private readonly List<SceneObject> _targets = [];
    private readonly List<string> _tour = [];
    private int _idleFrames;
    private int _frame;
    private int _nextSceneAt;

    public Monkey(int seed, MonkeyTally tally)
    {
        _random = new Random(seed);
        _tally = tally;
        _nextSceneAt = SceneFrames();
    }

    /// <summary>The scene the monkey last asked for, until the game has loaded it.</summary>
    public string? SceneAsked { get; private set; }

    /// <summary>A new world (the game restarted): what was being done is forgotten, the tour goes on.</summary>
    public void Restarted()
    {
        _gesture.Clear();
        _targets.Clear();
        SceneAsked = null;
    }

    /// <summary>Decides and feeds this frame's input (call before the frame steps).</summary>
    public void BeforeFrame(GameHost host)
    {
        _frame++;
        var world = host.World;
        if (_frame >= _nextSceneAt && TryChangeScene(world)) _nextSceneAt = _frame + SceneFrames();
        if (_frame % RefreshTargetsEvery == 1) RefreshTargets();

        if (_gesture.Count == 0)
        {
            if (_idleFrames > 0)
            {
                _idleFrames--;
                return;
            }
            Plan();
            _idleFrames = _random.Next(0, 20);
        }
        _gesture.Dequeue()(host.Feed);
    }

    private int SceneFrames() => _random.Next(MinSceneFrames, MaxSceneFrames);

    /// <summary>Through the game's scene loader, as a door or a menu button would; false while it is busy.</summary>
    private bool TryChangeScene(World world)
    {
        var loader = SimpleQuest.Instance?.Scenes;
        if (loader is null || loader.isLoading || world.Scenes.IsLoading) return false;
        if (_tour.Count == 0)
        {
            _tour.AddRange(world.Scenes.BuildList.OrderBy(_ => _random.Next()));
            if (_tour.Count > 1 && _tour[0] == world.Scenes.ActiveScene.Name) (_tour[0], _tour[^1]) = (_tour[^1], _tour[0]);
        }
        var next = _tour[0];
        _tour.RemoveAt(0);
        SceneAsked = next;
        _tally.SceneChanges++;
        loader.LoadScene(next, saveAsLast: true, minimalDelay: 0.25f);
        return true;
    }

    private void RefreshTargets()
    {
        _targets.Clear();
        foreach (var collider in SceneObject.FindAll<Collider2D>())
            if (collider.IsActiveAndEnabled) _targets.Add(collider.SceneObject);
        foreach (var selectable in SceneObject.FindAll<Selectable>())
            if (selectable.IsActiveAndEnabled) _targets.Add(selectable.SceneObject);
    }

    private void Plan()
    {
        var roll = _random.Next(100);
        if (roll < 45) Tap();
        else if (roll < 65) Drag();
        else if (roll < 82) Press();
        else if (roll < 90) Pinch();
        else Type();
    }

    private void Tap()
    {
        _tally.Taps++;
        var at = Somewhere();
        var hold = _random.Next(1, 4);
        for (var i = 0; i < hold; i++) _gesture.Enqueue(feed => feed.Pointer(InputState.MousePointerId, at, true));
        _gesture.Enqueue(feed => feed.Pointer(InputState.MousePointerId, at, false));
    }

    private void Drag()
    {
        _tally.Drags++;
        var from = Somewhere();
        var to = Somewhere();
        var steps = _random.Next(2, 30);
        _gesture.Enqueue(feed => feed.Pointer(InputState.MousePointerId, from, true));
        for (var i = 1; i <= steps; i++)
        {
            var point = Vector2.Lerp(from, to, (float)i / steps);
            _gesture.Enqueue(feed => feed.Pointer(InputState.MousePointerId, point, true));
        }
        _gesture.Enqueue(feed => feed.Pointer(InputState.MousePointerId, to, false));
    }

    private void Press()
    {
        _tally.Keys++;
        // The back key is what a lost player presses most.
        var key = _random.Next(3) == 0 ? Key.Escape : Keys[_random.Next(Keys.Length)];
        var hold = _random.Next(1, 12);
        _gesture.Enqueue(feed => feed.Key(key, true));
        for (var i = 1; i < hold; i++) _gesture.Enqueue(_ => { });
        _gesture.Enqueue(feed => feed.Key(key, false));
    }

    private void Pinch()
    {
        _tally.Pinches++;
        var at = Somewhere();
        var notches = (_random.Next(2) == 0 ? -1 : 1) * _random.Next(1, 4);
        for (var i = 0; i < Math.Abs(notches); i++) _gesture.Enqueue(feed => feed.Wheel(Math.Sign(notches), at));
    }

    private void Type()
    {
        _tally.Typed++;
        const string alphabet = "0123456789abcdefghijklmnopqrstuvwxyz ";
        var text = new string(Enumerable.Range(0, _random.Next(1, 6)).Select(_ => alphabet[_random.Next(alphabet.Length)]).ToArray());
        _gesture.Enqueue(feed => feed.Type(text));
    }

    /// <summary>Half the time the middle of something that takes a tap, else anywhere on the screen.</summary>
    private Vector2 Somewhere()
    {
        if (_targets.Count > 0 && _random.Next(2) == 0)
        {
            var target = _targets[_random.Next(_targets.Count)];
            if (ScreenPoint(target) is { } point)
            {
                _tally.Aimed++;
                return point + new Vector2(_random.Next(-6, 7), _random.Next(-6, 7));
            }
        }
        return new Vector2((float)(_random.NextDouble() * Screen.Width), (float)(_random.NextDouble() * Screen.Height));
    }

    private static Vector2? ScreenPoint(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return null;
        Vector2 point;
        if (obj.Transform is RectTransform rt) point = rt.ScreenQuad.Center;
        else
        {
            if (Camera.Main is not { } camera) return null;
            var collider = obj.GetComponent<Collider2D>();
            var centre = collider is not null ? collider.Bounds.center : (Vector2)obj.Transform.Position;
            var screen = camera.WorldToScreenPoint(new Vector3(centre.x, centre.y, obj.Transform.Position.z));
            point = new Vector2(screen.x, screen.y);
        }
        return point.x < 0 || point.y < 0 || point.x > Screen.Width || point.y > Screen.Height || !float.IsFinite(point.x) || !float.IsFinite(point.y)
            ? null
            : point;
    }
}
