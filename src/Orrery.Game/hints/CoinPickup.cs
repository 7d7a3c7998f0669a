using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Routines;
using Orrery.Game.Behaviours;
using Orrery.Game.Quest;
using Orrery.Game.Sound;
using Orrery.Game.Util;

namespace Orrery.Game.Hints;

/// <summary>
/// A coin lying in a room. A tap (bound to <see cref="Take"/>) adds its coins to the balance,
/// writes <see cref="takenState"/> and lets the coin spin up out of sight with its sound. While
/// the pair holds, the coin is gone, so it is found once.
/// </summary>
/// <remarks>
/// The balance and the state are written at the tap, before the animation, so quitting while the
/// coin is still in the air neither loses it nor lets it be found twice.
/// </remarks>
public class CoinPickup : KestrelScript, ICoinGiver
{
    public int coins = 1;

    /// <summary>The checkpoint written when the coin is taken; while it holds, the coin is not there.</summary>
    public CheckStateLogicPair takenState = new();

    public AudioClip? sound;

    /// <summary>Run after the coins were added (a remark, a counter of things found).</summary>
    public EventList onTaken = new();

    /// <summary>How far (world units) and how long (seconds of game time) the coin rises as it goes.</summary>
    public float riseHeight = 0.7f;
    public float flyTime = 0.6f;

    private bool _checked;
    private bool _valid;
    private bool _flying;

    public int CoinsGiven => _valid || !_checked ? Math.Max(coins, 0) : 0;

    public bool IsTaken => !takenState.IsNullOrEmpty() && takenState.IsValid(out _) && takenState.CalcResult(this);

    protected override void Start()
    {
        _checked = true;
        _valid = Validate();
        if (!_valid || IsTaken) thisSceneObject.SetActive(false);
    }

    /// <summary>A coin that could be found again on every visit, or that takes coins away, is not placed at all.</summary>
    private bool Validate()
    {
        if (coins <= 0)
        {
            Log.Error("Coin pickup gives '" + coins + "' coins (" + ContentPlace.Of(this, nameof(coins)) + "); it needs at least 1", this);
            return false;
        }
        if (takenState.IsValid(out var error)) return true;
        Log.Error("Coin pickup has an invalid taken state: stateKey='" + takenState.stateKey + "' stateVal='" + takenState.stateVal + "', error = '" + error + "' (" + ContentPlace.Of(this, nameof(takenState)) + ")", this);
        return false;
    }

    public void Take()
    {
        if (_flying || !_valid || IsTaken) return;
        _flying = true;
        takenState.Set(this);
        HintSystem.inst.AddCoins(coins, this);
        if (!IsNone(sound)) SoundManager.Instance?.Play(sound);
        foreach (var collider in GetComponents<Collider2D>()) collider.Enabled = false;
        if (GetComponent<HoverHighlight>() is { } highlight) highlight.Enabled = false;
        onTaken.Invoke();
        StartRoutine(Fly());
    }

    /// <summary>The coin spins on its axis (its width follows a cosine), rises and fades.</summary>
    private IEnumerator<Wait?> Fly()
    {
        var t0 = thisTransform.LocalPosition;
        var scale = thisTransform.LocalScale;
        var renderer = thisSpriteRenderer;
        var colour = renderer?.color ?? Color.white;
        var elapsed = 0f;
        while (elapsed < flyTime)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            var u = Mathx.Clamp(elapsed / MathF.Max(flyTime, 1e-4f), 0f, 1f);
            var ease = 1f - (1f - u) * (1f - u);
            thisTransform.LocalPosition = new Vector3(t0.x, t0.y + riseHeight * ease, t0.z);
            thisTransform.LocalScale = new Vector3(scale.x * MathF.Cos(u * 3f * MathF.PI), scale.y, scale.z);
            if (renderer is not null && !IsNone(renderer))
                renderer.color = new Color(colour.r, colour.g, colour.b, colour.a * (u < 0.6f ? 1f : 1f - (u - 0.6f) / 0.4f));
        }
        thisSceneObject.SetActive(false);
        thisTransform.LocalPosition = t0;
        thisTransform.LocalScale = scale;
        if (renderer is not null && !IsNone(renderer)) renderer.color = colour;
    }
}
