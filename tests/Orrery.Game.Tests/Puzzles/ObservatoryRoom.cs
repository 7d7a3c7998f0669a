using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Prefs;

namespace Orrery.Game.Tests.Puzzles;

/// <summary>
/// A puzzle room of the fixture folder Scenes/ObservatoryPuzzles, loaded by the real loader and
/// stepped at 60 frames a second. Taps and drags go through the real input state and pointer
/// system onto the colliders as the scene's main camera shows them. Sounds the game starts are
/// written down by clip name and not played.
/// </summary>
internal sealed class ObservatoryRoom : RoomFixture
{
    private static readonly string ContentPath = Path.Combine(AppContext.BaseDirectory, "Scenes", "ObservatoryPuzzles");

    public ObservatoryRoom(string scene, IPreferenceStore? store = null, bool pastFirstSecond = true)
        : base(store)
    {
        Build(ContentPath, seed: 7);
        Load(scene);
        // Collider taps are refused in the first second of the game.
        if (pastFirstSecond) Seconds(1.1f);
    }

    /// <summary>Leaves the scene and comes back to it, as a player's next visit does.</summary>
    public void Revisit(string scene)
    {
        Load("Empty");
        Load(scene);
    }

    /// <summary>The screen point of an object's collider centre (else its position).</summary>
    public Vector2 ScreenOf(string path) => ScreenOf(Find(path));

    /// <summary>The screen point of an object's collider centre (else its position).</summary>
    public static Vector2 ScreenOf(SceneObject obj)
    {
        var world = obj.GetComponent<Collider2D>() is { } c ? (Vector3)c.WorldCenter : obj.Transform.Position;
        return ScreenOfWorld(world);
    }

    /// <summary>The screen point of a world point.</summary>
    public static Vector2 ScreenOfWorld(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.x, screen.y);
    }

    public void Tap(string path) => Tap(ScreenOf(path));

    public void Tap(SceneObject obj) => Tap(ScreenOf(obj));

    /// <summary>Presses on the first object, passes over the others in turn (a few frames each) and lifts.</summary>
    public void Drag(int framesPerLeg, params string[] path) => Drag(framesPerLeg, [.. path.Select(p => ScreenOf(p))]);

    /// <summary>Presses on the first point, moves through the others in turn (a few frames each) and lifts.</summary>
    public void Drag(int framesPerLeg, params Vector2[] points)
    {
        Input.PointerDown(0, points[0]);
        Frames();
        for (var leg = 1; leg < points.Length; leg++)
            for (var i = 1; i <= framesPerLeg; i++)
            {
                Input.PointerMove(0, Vector2.Lerp(points[leg - 1], points[leg], (float)i / framesPerLeg));
                Frames();
            }
        Input.PointerUp(0, points[^1]);
        Frames();
    }

    /// <summary>Runs frames until the condition holds (at most the given seconds); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 20f)
    {
        for (var frames = 0; frames < maxSeconds * 60; frames++)
        {
            if (condition()) return true;
            Frames();
        }
        return condition();
    }
}
