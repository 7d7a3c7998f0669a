using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Engine.Rendering;

/// <summary>
/// A simple particle source simulated in game time with the shared random generator, so runs
/// with the same seed emit the same particles. Particles are born at the object's world
/// position, fly along its up direction within <see cref="spreadAngle"/>, fall with
/// <see cref="gravity"/> and die after their lifetime; the backend draws <see cref="Particles"/>.
/// </summary>
public class ParticleEmitter : Behaviour, ISortedRenderer
{
    public bool playOnAwake = true;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;

    /// <summary>Seconds a particle lives.</summary>
    public float lifetime = 1f;

    /// <summary>World units per second at birth.</summary>
    public float startSpeed = 1f;

    /// <summary>Drawn width and height in world units.</summary>
    public float startSize = 0.1f;

    public Color startColor = Color.white;

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector2 gravity = Vector2.zero;

    /// <summary>Full width in degrees of the cone around the object's up direction; 360 sprays in every direction.</summary>
    public float spreadAngle = 30f;

    public int maxParticles = 200;

    /// <summary>Picture of each particle; the backend draws a plain square without one.</summary>
    public Sprite? sprite;

    public string sortingLayerName = SortingLayers.DefaultLayer;
    public int sortingOrder;

    private readonly List<Particle> _particles = [];
    private float _emitDebt;
    private bool _emitting;

    public bool IsEmitting => _emitting;

    /// <summary>Emitting, or particles still in flight.</summary>
    public bool IsAlive => _emitting || _particles.Count > 0;

    public IReadOnlyList<Particle> Particles => _particles;

    public int SortingLayerIndex => SortingLayers.IndexOf(sortingLayerName, this);
    public int SortingOrder => sortingOrder;

    public void Play() => _emitting = true;

    /// <summary>Stops emitting; particles in flight live out their lifetime unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _emitDebt = 0f;
        if (clear) _particles.Clear();
    }

    public void Clear() => _particles.Clear();

    /// <summary>Emits a burst at once, whether or not the emitter is emitting.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && _particles.Count < Math.Max(0, maxParticles); i++) Spawn();
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        _emitting = false;
        _emitDebt = 0f;
        _particles.Clear();
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds, then emits what the rate owes.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.velocity += gravity * dt;
            p.position += new Vector3(p.velocity.x * dt, p.velocity.y * dt, 0f);
            _particles[i] = p;
        }
        if (!_emitting || emissionRate <= 0f) return;
        _emitDebt += emissionRate * dt;
        var due = (int)MathF.Floor(_emitDebt);
        _emitDebt -= due;
        Emit(due);
    }

    private void Spawn()
    {
        var up = Transform.Up;
        var baseAngle = MathF.Atan2(up.y, up.x) * Mathx.Rad2Deg;
        var half = Mathx.Clamp(spreadAngle, 0f, 360f) / 2f;
        var angle = (baseAngle + GameRandom.LooksRange(-half, half)) * Mathx.Deg2Rad;
        _particles.Add(new Particle
        {
            position = Transform.Position,
            velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * startSpeed,
            age = 0f,
            lifetime = lifetime,
            size = startSize,
            color = startColor,
        });
    }
}
