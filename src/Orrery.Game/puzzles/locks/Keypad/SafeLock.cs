using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Engine.Routines;
using Orrery.Game.Input;
using Orrery.Game.Quest;
using Orrery.Game.Sound;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// A safe opened by a sequence of symbols: tap a key to put the highlight frame on it, press the
/// enter button to write the key's symbol into the next display slot. The right sequence opens
/// the safe (the flag is stored and <see cref="onTrueCombination"/> raised); a full wrong one
/// flashes red and clears. The entered symbols are not stored: a new visit starts empty.
/// </summary>
/// <remarks>
/// A key's symbol is the last character of its sprite's name: it shows the first sprite of
/// <see cref="allCombinationSprites"/> whose name ends in the same character (case ignored).
/// </remarks>
public class SafeLock : Behaviour, ISolvablePuzzle
{
    public const string PREFIX_FOR_SERIALIZATION = nameof(SERIALIZATION_PREFIX.p_SAFELOCK_);

    public const string SolvedKey = "solved";

    /// <summary>Seconds of the red flash of a wrong sequence: half towards red, half back.</summary>
    public float invalidCombinationAnimTime = 1f;

    /// <summary>How far the shown symbols shake sideways while a wrong code flashes, in world units, so the refusal is not told by colour alone.</summary>
    public float invalidShake = 0.06f;

    /// <summary>The selection frame moved onto the selected key.</summary>
    public Transform? highlight;

    /// <summary>Played on key taps and accepted entries.</summary>
    public AudioClip? buttonClickSound;

    /// <summary>Every symbol that can appear in a display slot.</summary>
    public Sprite?[] allCombinationSprites = [];

    /// <summary>The solution, slot by slot.</summary>
    public Sprite?[] trueCombination = [];

    /// <summary>The display slots in entry order; a slot is empty while its renderer is off.</summary>
    public SpriteRenderer?[] shownCombination = [];

    /// <summary>The keys; each sits on an object whose sprite renderer shows its symbol.</summary>
    public OnColliderClick?[] buttons = [];

    /// <summary>Raised when the sequence is right, and by <see cref="Solve"/>.</summary>
    public EventList onTrueCombination = new();

    /// <summary>Seconds the highlight glides from the key it was on to the tapped one; 0 jumps.</summary>
    public float highlightGlideTime = 0.08f;

    /// <summary>Seconds an entered symbol takes to grow into its slot; 0 shows it at once.</summary>
    public float symbolPopTime = 0.15f;

    /// <summary>Raised with the key's index when a key is tapped (for a press motion or sound).</summary>
    public EventList<int> onKeyTapped = new();

    /// <summary>Raised with the slot's index when a symbol is written into it.</summary>
    public EventList<int> onSymbolEntered = new();

    /// <summary>Raised when a full wrong sequence starts to flash.</summary>
    public EventList onInvalidCombination = new();

    /// <summary>The sprite renderer of the selected key, none when nothing is selected.</summary>
    [NonSerialized]
    public SpriteRenderer? selected;

    private RoutineHandle? _flash;
    private RoutineHandle? _glide;
    private readonly Dictionary<SpriteRenderer, (RoutineHandle Handle, Vector3 Scale)> _pops = new(ReferenceEqualityComparer.Instance);
    private OnColliderClick? _highlightKey;
    private bool _highlightShown;

    public bool Solved => Utils.GetProgressFlag(SolvedKey, PREFIX_FOR_SERIALIZATION);

    /// <summary>True while the red flash of a wrong sequence runs.</summary>
    public bool IsFlashing => _flash is { IsRunning: true };

    string ISolvablePuzzle.PuzzleKey => PREFIX_FOR_SERIALIZATION;
    bool ISolvablePuzzle.IsSolved => Solved;
    bool ISolvablePuzzle.SolvableByHint => true;

    void ISolvablePuzzle.SolvePuzzle()
    {
        if (!Solved) Solve();
    }

    protected override void Awake()
    {
        SetHighlight(false);
        foreach (var slot in shownCombination) EmptySlot(slot);
        for (var i = 0; i < buttons.Length; i++)
        {
            var key = buttons[i];
            if (IsNone(key))
            {
                Log.Error($"SafeLock: 'buttons' entry {i} is empty; that key is left out", this);
                continue;
            }
            var index = i;
            key!.OnClick.AddListener(() => OnKeyClick(key, index));
        }
        CheckConfiguration();
    }

    protected override void OnDisable()
    {
        if (_flash is not null)
        {
            StopRoutine(_flash);
            _flash = null;
            EndShake();
            foreach (var slot in shownCombination)
            {
                EmptySlot(slot);
                if (!IsNone(slot)) slot!.color = Color.white;
            }
        }
        StopRoutine(_glide);
        _glide = null;
        EndPops();
        SetHighlight(false);
        _highlightKey = null;
        selected = null;
    }

    /// <summary>Bound to the enter button: writes the selected key's symbol into the next empty slot.</summary>
    public void OnEnterPressed()
    {
        if (!_highlightShown || IsFlashing || Solved || IsNone(selected)) return;

        var symbol = SymbolOf(selected!.sprite);
        if (IsNone(symbol)) return;
        var slotIndex = Array.FindIndex(shownCombination, s => !IsNone(s) && !s!.Enabled);
        if (slotIndex < 0) return;

        var slot = shownCombination[slotIndex]!;
        slot.sprite = symbol;
        slot.Enabled = true;
        Pop(slot);
        onSymbolEntered.Invoke(slotIndex);

        if (CheckCombination())
        {
            Utils.SetProgressFlag(SolvedKey, PREFIX_FOR_SERIALIZATION, true);
            onTrueCombination.Invoke();
        }
        else if (Array.TrueForAll(shownCombination, s => IsNone(s) || s!.Enabled))
        {
            onInvalidCombination.Invoke();
            _flash = StartRoutine(FlashInvalid());
        }
        PlayButtonSound();
    }

    public void PlayButtonSound()
    {
        if (!IsNone(buttonClickSound)) SoundManager.Instance?.Play(buttonClickSound);
    }

    /// <summary>True when every slot below the solution's length is filled with the solution's symbol.</summary>
    public bool CheckCombination()
    {
        for (var i = 0; i < trueCombination.Length; i++)
        {
            if (i >= shownCombination.Length) return false;
            var slot = shownCombination[i];
            if (IsNone(slot) || !slot!.Enabled || !ReferenceEquals(slot.sprite, trueCombination[i])) return false;
        }
        return true;
    }

    /// <summary>Shows the solution in the slots, stores the flag and raises <see cref="onTrueCombination"/>.</summary>
    public void Solve()
    {
        if (_flash is not null)
        {
            StopRoutine(_flash);
            _flash = null;
        }
        // Slots beyond the solution have no symbol to show and stay as they are.
        var count = Math.Min(shownCombination.Length, trueCombination.Length);
        for (var i = 0; i < count; i++)
        {
            var slot = shownCombination[i];
            if (IsNone(slot)) continue;
            slot!.sprite = trueCombination[i];
            slot.color = Color.white;
            slot.Enabled = true;
        }
        Utils.SetProgressFlag(SolvedKey, PREFIX_FOR_SERIALIZATION, true);
        onTrueCombination.Invoke();
    }

    // ---- keys ----

    private void OnKeyClick(OnColliderClick key, int index)
    {
        if (IsNone(key)) return;
        var wasShown = _highlightShown;
        var from = IsNone(highlight) ? Vector3.zero : highlight!.Position;
        if (!ReferenceEquals(_highlightKey, key)) SetHighlight(true);
        else SetHighlight(!_highlightShown);
        _highlightKey = key;

        if (!IsNone(highlight))
        {
            var keyPos = key.Transform.Position;
            var target = new Vector3(keyPos.x, keyPos.y, highlight!.Position.z);
            StopRoutine(_glide);
            _glide = null;
            if (_highlightShown && wasShown && highlightGlideTime > 0f && from != target && SceneObject.ActiveInHierarchy)
                _glide = StartRoutine(Glide(from, target));
            else highlight.Position = target;
        }
        selected = _highlightShown ? key.GetComponent<SpriteRenderer>() : null;
        if (_highlightShown && IsNone(selected))
            Log.Warning($"SafeLock: the key '{key.Name}' has no sprite renderer; it has no symbol to enter", this);
        onKeyTapped.Invoke(index);
        PlayButtonSound();
    }

    private void SetHighlight(bool shown)
    {
        _highlightShown = shown;
        if (!IsNone(highlight)) highlight!.SceneObject.SetActive(shown);
    }

    /// <summary>The display sprite for a key sprite: the first whose name ends in the key name's last character.</summary>
    public Sprite? SymbolOf(Sprite? keySprite)
    {
        if (IsNone(keySprite) || string.IsNullOrEmpty(keySprite!.Name)) return null;
        var last = char.ToLowerInvariant(keySprite.Name[^1]);
        foreach (var s in allCombinationSprites)
            if (!IsNone(s) && s!.Name.Length > 0 && char.ToLowerInvariant(s.Name[^1]) == last) return s;
        return null;
    }

    // ---- motion ----

    private IEnumerator<Wait?> Glide(Vector3 from, Vector3 to)
    {
        var t = 0f;
        while (t < highlightGlideTime)
        {
            t += Time.DeltaTime;
            highlight!.Position = Vector3.Lerp(from, to, t / highlightGlideTime);
            yield return null;
        }
        highlight!.Position = to;
        _glide = null;
    }

    private void Pop(SpriteRenderer slot)
    {
        if (symbolPopTime <= 0f || !SceneObject.ActiveInHierarchy) return;
        var scale = slot.Transform.LocalScale;
        if (_pops.Remove(slot, out var running))
        {
            StopRoutine(running.Handle);
            scale = running.Scale;
        }
        _pops[slot] = (StartRoutine(PopIn(slot, scale)), scale);
    }

    private IEnumerator<Wait?> PopIn(SpriteRenderer slot, Vector3 scale)
    {
        var t = 0f;
        while (t < symbolPopTime)
        {
            slot.Transform.LocalScale = scale * Mathx.Lerp(0.4f, 1f, t / symbolPopTime);
            t += Time.DeltaTime;
            yield return null;
        }
        slot.Transform.LocalScale = scale;
        _pops.Remove(slot);
    }

    private void EndPops()
    {
        foreach (var (slot, pop) in _pops)
        {
            StopRoutine(pop.Handle);
            if (!IsNone(slot)) slot.Transform.LocalScale = pop.Scale;
        }
        _pops.Clear();
    }

    private IEnumerator<Wait?> FlashInvalid()
    {
        var half = invalidCombinationAnimTime * 0.5f;
        _shakeHome = [.. shownCombination.Select(slot => IsNone(slot) ? Vector3.zero : slot!.Transform.LocalPosition)];
        var elapsed = 0f;
        while (elapsed < half)
        {
            elapsed += Time.DeltaTime;
            ColourSlots(Color.Lerp(Color.white, Color.red, elapsed / half));
            Shake(elapsed / half);
            yield return null;
        }
        elapsed = 0f;
        while (elapsed < half)
        {
            elapsed += Time.DeltaTime;
            ColourSlots(Color.Lerp(Color.red, Color.white, elapsed / half));
            Shake(1f + elapsed / half);
            yield return null;
        }
        ColourSlots(Color.white);
        EndShake();
        foreach (var slot in shownCombination) EmptySlot(slot);
        _flash = null;
    }

    private Vector3[]? _shakeHome;

    /// <summary>A head-shake of the shown symbols over the flash (<paramref name="t"/> 0..2): three swings that die away.</summary>
    private void Shake(float t)
    {
        if (_shakeHome is null) return;
        var offset = invalidShake * MathF.Sin(t * MathF.PI * 3f) * MathF.Max(0f, 1f - t / 2f);
        for (var i = 0; i < shownCombination.Length && i < _shakeHome.Length; i++)
        {
            var slot = shownCombination[i];
            if (!IsNone(slot)) slot!.Transform.LocalPosition = _shakeHome[i] + new Vector3(offset, 0f, 0f);
        }
    }

    private void EndShake()
    {
        if (_shakeHome is null) return;
        for (var i = 0; i < shownCombination.Length && i < _shakeHome.Length; i++)
        {
            var slot = shownCombination[i];
            if (!IsNone(slot)) slot!.Transform.LocalPosition = _shakeHome[i];
        }
        _shakeHome = null;
    }

    private void ColourSlots(Color c)
    {
        foreach (var slot in shownCombination)
            if (!IsNone(slot)) slot!.color = c;
    }

    private static void EmptySlot(SpriteRenderer? slot)
    {
        if (!IsNone(slot)) slot!.Enabled = false;
    }

    // ---- configuration ----

    /// <summary>Reports, once, what would keep the safe from ever opening by its keys.</summary>
    private void CheckConfiguration()
    {
        for (var i = 0; i < shownCombination.Length; i++)
            if (IsNone(shownCombination[i])) Log.Error($"SafeLock: 'shownCombination' entry {i} is empty; no symbol can be shown there", this);
        if (trueCombination.Length == 0)
            Log.Error("SafeLock: 'trueCombination' is empty; the first entered symbol opens the safe", this);
        if (trueCombination.Length > shownCombination.Length)
            Log.Error($"SafeLock: 'trueCombination' has {trueCombination.Length} symbols but 'shownCombination' only {shownCombination.Length} slots; the keys cannot open the safe", this);
        if (IsNone(highlight))
            Log.Warning("SafeLock has no 'highlight'; keys are still selected, but nothing shows which", this);

        var enterable = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var key in buttons)
        {
            if (IsNone(key)) continue;
            var sr = key!.GetComponent<SpriteRenderer>();
            if (IsNone(sr)) continue;
            if (SymbolOf(sr!.sprite) is { } s) enterable.Add(s);
        }
        for (var i = 0; i < trueCombination.Length; i++)
        {
            var s = trueCombination[i];
            if (IsNone(s)) Log.Error($"SafeLock: 'trueCombination' entry {i} is empty; the keys cannot open the safe", this);
            else if (!enterable.Contains(s!))
                Log.Error($"SafeLock: no key enters the symbol '{s!.Name}' of 'trueCombination' entry {i}; the keys cannot open the safe", this);
        }
    }
}
