using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>One seven-segment digit: each segment is a scene object switched on or off.</summary>
public class DigitNumber : Behaviour
{
    // Segments per digit, in the order T, B, TR, TL, M, BL, BR.
    private static readonly bool[][] Lit =
    [
        [true, true, true, true, false, true, true],      // 0
        [false, false, true, false, false, false, true],  // 1
        [true, true, true, false, true, true, false],     // 2
        [true, true, true, false, true, false, true],     // 3
        [false, false, true, true, true, false, true],    // 4
        [true, true, false, true, true, false, true],     // 5
        [true, true, false, true, true, true, true],      // 6
        [true, false, true, false, false, false, true],   // 7
        [true, true, true, true, true, true, true],       // 8
        [true, true, true, true, true, false, true],      // 9
    ];

    /// <summary>The digit shown; the configured value is shown when the digit starts.</summary>
    public int value;

    public SceneObject? T;
    public SceneObject? B;
    public SceneObject? TR;
    public SceneObject? TL;
    public SceneObject? M;
    public SceneObject? BL;
    public SceneObject? BR;

    private SceneObject?[] Segments => [T, B, TR, TL, M, BL, BR];

    /// <summary>Shows a digit 0 to 9 and records it; anything else changes nothing and answers false.</summary>
    public bool Set(int value)
    {
        if (value < 0 || value > 9) return false;
        var lit = Lit[value];
        var segments = Segments;
        for (var i = 0; i < segments.Length; i++)
            if (!IsNone(segments[i])) segments[i]!.SetActive(lit[i]);
        this.value = value;
        return true;
    }

    public int Get() => value;

    public void UpdateValue() => Set(value);

    /// <summary>Every segment off.</summary>
    public void Disable()
    {
        foreach (var s in Segments)
            if (!IsNone(s)) s!.SetActive(false);
    }

    protected override void Start()
    {
        string[] names = ["T", "B", "TR", "TL", "M", "BL", "BR"];
        var segments = Segments;
        for (var i = 0; i < segments.Length; i++)
            if (IsNone(segments[i])) Log.Warning($"DigitNumber: segment '{names[i]}' is missing", this);
        if (!Set(value)) Log.Error($"DigitNumber: 'value' {value} is out of range 0 to 9", this);
    }
}
