/*
 * Gives the loading tests a component whose scalars are read back by field name and whose lists,
 * records and assets are read directly. It has no callbacks of its own, so a value seen there is
 * either an initialiser or what loading set.
 */
using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Localization;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;

namespace Orrery.Engine.Tests.Content;

/// <summary>One configuration field of every kind the loader sets, with initialisers to check that omitted fields keep them.</summary>
public class FxFields : Behaviour
{
    public bool flag;
    public int count = 7;
    public float speed = 1.5f;
    public double precise;
    public long big;
    public byte small;
    public string label = "default";
    public char letter = 'a';
    public FxMode mode = FxMode.Idle;
    public FxFlags flags;
    public Vector2 offset;
    public Vector2Int cell;
    public Vector3 target;
    public Color tint = Color.white;
    public Rect area;
    public LayerMask mask;
    public int? optional;
    public List<int> numbers = [];
    public string[] words = [];
    /// <summary>
    /// Amount 5 differs from FxRecord's own default of 1, so a partly written record that still
    /// shows 5 must have started from this initialiser.
    /// </summary>
    public FxRecord record = new() { key = "init", amount = 5 };
    public List<FxRecord> records = [];
    public Sprite? icon;
    public Sprite[] frames = [];
    public AudioClip? sound;
    public FxData? data;
    public SceneObject? prefab;
    public LocalizedString? title;
    public Dictionary<string, int> table = [];
    [Serialized] private int secret = 3;

    public int Secret => secret;
}
