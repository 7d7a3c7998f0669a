using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Engine.Routines;
using Orrery.Game.Quest;
using Orrery.Game.Util;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// Three knobs that tune a drawn wave: their angles move and stretch the wave, and the set unlocks
/// when all three sit in their windows. A hint can turn them home with <see cref="Solve"/>.
/// </summary>
/// <remarks>
/// <para>How well the radio is tuned is <see cref="TuningQuality"/>, 0 (every knob half a turn
/// off) to 1 (every knob in its window), the product of the knobs' closeness. It is raised through
/// <see cref="onTuningChanged"/> when it changes, drives the volumes of an optional noise and tone
/// source (noise at 1 − quality, tone at quality), and tints an optional wave renderer from
/// <see cref="detunedColor"/> to <see cref="tunedColor"/>.</para>
/// <para>Closing the radio during the solving animation stops it where it is, without
/// <see cref="onSolveAnimEnd"/>; the next <see cref="Solve"/> starts it again.</para>
/// </remarks>
public class Radio : RotationalLocksSet
{
    /// <summary>Horizontal travel of the wave, local units.</summary>
    public float moveRange = 5f;

    /// <summary>Knob speed in the solving animation, degrees per second.</summary>
    public float unlockRotationSpeed = 180f;

    public Transform? wave;
    public Transform? yRotator;
    public Transform? xRotator;
    public Transform? posRotator;

    /// <summary>A looping hum whose volume rises while the wave changes.</summary>
    public AudioSource? rotatorsAmbientSound;

    public float idleVolume = 0.5f;
    public float rotationVolume = 1f;

    /// <summary>Rate of rise of the hum, volume per second; it falls three times slower.</summary>
    public float volumeSensitivity = 2f;

    public EventList onSolveAnimStart = new();
    public EventList onSolveAnimEnd = new();

    /// <summary>Raised with the tuning quality (0..1) whenever it changes, and once when the radio first updates.</summary>
    public EventList<float> onTuningChanged = new();

    /// <summary>A looping noise source, heard at (1 − quality) × <see cref="tuningVolume"/>.</summary>
    public AudioSource? noiseSound;

    /// <summary>A looping tone source, heard at quality × <see cref="tuningVolume"/>.</summary>
    public AudioSource? toneSound;

    public float tuningVolume = 1f;

    /// <summary>The wave's picture, tinted by the tuning quality.</summary>
    public SpriteRenderer? waveRenderer;

    public Color detunedColor = new(0.55f, 0.55f, 0.6f, 1f);
    public Color tunedColor = new(1f, 0.85f, 0.4f, 1f);

    private RoutineHandle? _solveRoutine;
    private Vector3 _lastWavePosition;
    private Vector3 _lastWaveScale;
    private bool _waveSeen;
    private float _lastQuality = -1f;

    /// <summary>0..1: how near every knob is to its window (1 when all are in).</summary>
    public float TuningQuality
    {
        get
        {
            var quality = 1f;
            foreach (var knob in locks ?? [])
                if (!IsNone(knob)) quality *= knob!.UnlockCloseness;
            return quality;
        }
    }

    public bool IsSolveAnimRunning => _solveRoutine is { IsRunning: true };

    public override bool SolvableByHint => true;

    protected override void OnDisable()
    {
        if (_solveRoutine is not null) StopRoutine(_solveRoutine);
        _solveRoutine = null;
    }

    protected override void Update()
    {
        UpdateWave();
        UpdateTuning();
    }

    /// <summary>Turns the knobs one after the other into their windows, then unlocks the set.</summary>
    public void Solve()
    {
        if (IsSolveAnimRunning) return;
        if (!SceneObject.ActiveInHierarchy)
        {
            // A hint taken while the radio's close-up is closed: nobody sees the knobs turn, so they are set at once.
            ((IActivator)this).Init();
            Unlock();
            StoreAngles();
            return;
        }
        _solveRoutine = StartRoutine(SolveAnim());
    }

    protected override void SolveForTools()
    {
        if (IsSolved) return;
        Solve();
    }

    private IEnumerator<Wait?> SolveAnim()
    {
        onSolveAnimStart.Invoke();
        var turned = 0;
        foreach (var knob in Knobs())
        {
            if (turned++ == 3) break;
            // The wrapped angle can never equal an unlock angle written outside [-180, 180), so aim at its wrapped form.
            var target = KestrelUtils.RollValueF(knob.unlockAngle, -180f, 180f);
            var tolerance = MathF.Max(0f, knob.unlockAngleGap) * 0.1f;
            while (MathF.Abs(knob.Angle - target) > tolerance)
            {
                var step = unlockRotationSpeed > 0f ? Time.DeltaTime * unlockRotationSpeed : float.PositiveInfinity;
                var euler = knob.Transform.LocalEulerAngles;
                knob.Transform.LocalEulerAngles = new Vector3(euler.x, euler.y, Mathx.MoveTowards(knob.Angle, target, step));
                yield return null;
            }
        }
        if (IsLocked) Unlock();
        // The turned knobs are the hint's result: keep them even if the game ends before the close-up closes.
        StoreAngles();
        _solveRoutine = null;
        onSolveAnimEnd.Invoke();
    }

    private void UpdateWave()
    {
        if (IsNone(wave)) return;
        var position = wave!.LocalPosition;
        position.x = moveRange * 0.5f * Rotation(posRotator);
        var scale = wave.LocalScale;
        scale.x = Rotation(xRotator) + 1.5f;
        scale.y = Rotation(yRotator) + 1.5f;
        wave.LocalPosition = position;
        wave.LocalScale = scale;
        var changed = _waveSeen && (position != _lastWavePosition || scale != _lastWaveScale);
        _waveSeen = true;
        _lastWavePosition = position;
        _lastWaveScale = scale;
        if (IsNone(rotatorsAmbientSound)) return;
        var dt = Time.DeltaTime;
        rotatorsAmbientSound!.volume = changed
            ? Mathx.MoveTowards(rotatorsAmbientSound.volume, rotationVolume, dt * volumeSensitivity)
            : Mathx.MoveTowards(rotatorsAmbientSound.volume, idleVolume, dt * volumeSensitivity / 3f);
    }

    private void UpdateTuning()
    {
        var quality = TuningQuality;
        if (!IsNone(noiseSound)) noiseSound!.volume = (1f - quality) * tuningVolume;
        if (!IsNone(toneSound)) toneSound!.volume = quality * tuningVolume;
        if (!IsNone(waveRenderer)) waveRenderer!.color = Color.Lerp(detunedColor, tunedColor, quality);
        if (quality == _lastQuality) return;
        _lastQuality = quality;
        onTuningChanged.Invoke(quality);
    }

    /// <summary>The wrapped local z angle of a rotator over 180, in [-1, 1); 0 without one.</summary>
    private static float Rotation(Transform? t) =>
        IsNone(t) ? 0f : KestrelUtils.RollValueF(t!.LocalEulerAngles.z, -180f, 180f) / 180f;

    protected override void CheckConfiguration()
    {
        if (Knobs().Count() < 3)
            Log.Warning($"Radio: 'locks' holds {Knobs().Count()} knobs; the radio is made for three, and its solving animation turns those it has", this);
        if (IsNone(wave)) Log.Warning("Radio: 'wave' is not set; the knobs move no wave", this);
        foreach (var (name, t) in new[] { ("xRotator", xRotator), ("yRotator", yRotator), ("posRotator", posRotator) })
            if (IsNone(t)) Log.Warning($"Radio: '{name}' is not set; that part of the wave stays still", this);
        if (unlockRotationSpeed <= 0f) Log.Warning($"Radio: 'unlockRotationSpeed' is {unlockRotationSpeed}; the solving animation turns the knobs at once", this);
    }
}
