using Orrery.Engine.Audio;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Game.Quest;
using Orrery.Game.Sound;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// A wall of framed diplomas in five frame shapes. The places each shape belongs in are where the
/// diplomas hang in the designed scene; they start exchanged, and the player drags them back.
/// When every diploma hangs on a place of its own shape, the solved flag "p_DIPLOMAS_solved" is
/// stored, the diploma on the special place comes down (its picture shows elsewhere, on the
/// floor) and the observers are told: the logic result is the solved flag.
/// </summary>
/// <remarks>
/// The arrangement is not stored: every visit rebuilds the places from the scene and exchanges
/// the diplomas again the same way. <see cref="Solve"/> is the hint's solve operation. The three
/// sounds are optional and play through the sound manager.
/// </remarks>
public partial class DiplomasController : SqmLogicBehaviourBase, ISolvablePuzzle
{
    public const string PREFIX_FOR_SERIALIZATION = nameof(SERIALIZATION_PREFIX.p_DIPLOMAS_);
    public const string SolvedKey = "solved";

    public float diplomaMoveSpeed = 5f;
    public Diploma? hidePositionOnSolved;
    public SpriteRenderer?[] hidePositionSprites = [];
    public Diploma?[] diplomas = [];

    /// <summary>Played when the player takes hold of a diploma.</summary>
    public AudioClip? pickUpSound;

    /// <summary>Played when a held diploma is let go.</summary>
    public AudioClip? dropSound;

    /// <summary>Played when a diploma starts gliding out of the way or back home.</summary>
    public AudioClip? slideSound;

    [NonSerialized]
    public Dictionary<Diploma.Shape, HashSet<Vector2>> dictPositionsByShape = [];

    [NonSerialized] public bool initialized;
    [NonSerialized] public Vector3 spetialPosition;

    /// <summary>The controller initialised last; its diplomas reach it through this.</summary>
    public static DiplomasController? Instatnce { get; private set; }

    /// <summary><see cref="Instatnce"/> while it still exists.</summary>
    internal static DiplomasController? Current => Instatnce is { } c && !IsNone(c) ? c : null;

    internal static void ResetStatics() => Instatnce = null;

    public bool Solved
    {
        get => Utils.GetProgressFlag(SolvedKey, PREFIX_FOR_SERIALIZATION);
        private set => Utils.SetProgressFlag(SolvedKey, PREFIX_FOR_SERIALIZATION, value);
    }

    // ---- the solve contract ----

    public string PuzzleKey => PREFIX_FOR_SERIALIZATION;

    public bool IsSolved => Solved;

    public bool SolvableByHint => true;

    public void SolvePuzzle() => Solve();

    // ---- logic ----

    public override bool CalcLogicResult() => Solved;

    public override bool IsKeyUsedHere(string key) => false;

    protected override void Awake() => Initialize();

    public void Initialize()
    {
        if (initialized) return;
        Instatnce = this;
        diplomas ??= [];
        hidePositionSprites ??= [];
        if (IsNone(hidePositionOnSolved)) Log.Error("DiplomasController: 'hidePositionOnSolved' is not set; no diploma comes down when the wall is solved", this);
        else spetialPosition = hidePositionOnSolved!.Transform.LocalPosition;
        dictPositionsByShape = [];
        for (var i = 0; i < diplomas.Length; i++)
        {
            var d = diplomas[i];
            if (IsNone(d))
            {
                Log.Error($"DiplomasController: 'diplomas' entry {i} is missing; the wall is solved without it", this);
                continue;
            }
            d!.Init();
            d.onSwap += OnSwap;
            if (!dictPositionsByShape.TryGetValue(d.shape, out var places))
                dictPositionsByShape[d.shape] = places = new HashSet<Vector2>(new V2Comparer());
            places.Add(d.Transform.LocalPosition);
        }
        if (Solved) ClearSpecialPlace();
        else Shuffle();
        initialized = true;
    }

    private IEnumerable<Diploma> Live => diplomas.Where(d => !IsNone(d)).Select(d => d!);

    /// <summary>Shapes at opposite ends of the order by shape trade places; with an odd number the middle one stays.</summary>
    public void Shuffle()
    {
        var sorted = Live.OrderBy(d => (int)d.shape).ToList();
        var n = sorted.Count;
        for (var i = 0; i < n / 2; i++)
        {
            var a = sorted[i];
            var b = sorted[n - 1 - i];
            (a.basePosition, b.basePosition) = (b.basePosition, a.basePosition);
            a.newBasePosition = a.basePosition;
            b.newBasePosition = b.basePosition;
            a.Transform.LocalPosition = a.basePosition;
            b.Transform.LocalPosition = b.basePosition;
        }
    }

    public bool IsDiplomasOnPlace()
    {
        foreach (var d in Live)
            if (!dictPositionsByShape.TryGetValue(d.shape, out var places) || !places.Contains(d.Transform.LocalPosition)) return false;
        return true;
    }

    /// <summary>Hangs every misplaced diploma on a free place of its shape, then checks the wall.</summary>
    public void Solve()
    {
        if (Solved) return;
        if (!initialized) Initialize();
        foreach (var (shape, places) in dictPositionsByShape)
        {
            var own = Live.Where(d => d.shape == shape).ToList();
            var free = new Queue<Vector2>(places.Where(p => !own.Any(d => (Vector2)d.Transform.LocalPosition == p)));
            foreach (var d in own)
            {
                if (places.Contains(d.Transform.LocalPosition) || free.Count == 0) continue;
                var from = d.Transform.LocalPosition;
                var place = free.Dequeue();
                d.basePosition = new Vector3(place.x, place.y, 0f);
                d.newBasePosition = d.basePosition;
                d.swapped = null;
                d.PlaceAt(d.basePosition, from);
            }
        }
        WinCheck();
    }

    private void OnSwap(Diploma first, Diploma second)
    {
        if (Solved || !initialized) return;
        WinCheck();
    }

    private void WinCheck()
    {
        if (!IsDiplomasOnPlace()) return;
        Solved = true;
        ClearSpecialPlace();
        RefreshObserversDirect();
    }

    /// <summary>The diploma hanging on the special place comes down: its picture goes to every renderer of <see cref="hidePositionSprites"/>.</summary>
    private void ClearSpecialPlace()
    {
        if (IsNone(hidePositionOnSolved)) return;
        var down = Live.FirstOrDefault(d => d.Transform.LocalPosition == spetialPosition);
        if (down?.spriteRenderer is not { } sr) return;
        foreach (var target in hidePositionSprites)
            if (!IsNone(target)) target!.sprite = sr.sprite;
        sr.SceneObject.SetActive(false);
    }

    internal void PlayPickUp() => Play(pickUpSound);

    internal void PlayDrop() => Play(dropSound);

    internal void PlaySlide() => Play(slideSound);

    private static void Play(AudioClip? clip)
    {
        if (!IsNone(clip)) SoundManager.Instance?.Play(clip);
    }

    protected override void OnDestroy()
    {
        foreach (var d in Live) d.onSwap -= OnSwap;
        if (ReferenceEquals(Instatnce, this)) Instatnce = null;
    }
}
