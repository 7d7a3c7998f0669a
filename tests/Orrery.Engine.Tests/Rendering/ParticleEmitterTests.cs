/*
 * Checks how a ParticleEmitter emits, moves, ages and clears its particles by running it in a
 * small world built in code. Load builds a scene with one emitter, keeps its world in _world for
 * Dispose to release, and hands back the emitter; the tests then advance time in fixed steps and
 * read Particles. Run is the separate path for the seed test, with a world of its own per call.
 * The expected counts come from rate times elapsed time, so changing a step length or a rate means
 * working them out again.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.Tests.Rendering;

public class ParticleEmitterTests : IDisposable
{
    private World? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// The emitter is captured from inside the scene callback, so it is null until LoadScene has
    /// run. Call this once per test, because Dispose releases just the world stored last.
    /// </summary>
    private ParticleEmitter Load(Action<ParticleEmitter> configure)
    {
        ParticleEmitter emitter = null!;
        _world = new World(new CodeSceneSource().Add("S", s =>
        {
            var o = s.CreateObject("Gas");
            o.Transform.LocalPosition = new Vector3(2, 3, 1);
            emitter = o.AddComponent<ParticleEmitter>();
            configure(emitter);
        }));
        _world.Scenes.LoadScene("S");
        return emitter;
    }

    private static List<Vector3> Run(int seed)
    {
        // Seeding comes before the world is built, so that whatever the emitter draws while
        // loading or running depends on the seed.
        GameRandom.InitState(seed);
        using var world = new World(new CodeSceneSource().Add("S", s =>
        {
            var e = s.CreateObject("Gas").AddComponent<ParticleEmitter>();
            e.emissionRate = 20f;
            e.spreadAngle = 90f;
        }));
        world.Scenes.LoadScene("S");
        world.RunFrames(12, 0.05f);
        // ToList takes the positions out before the using declaration disposes the world on
        // return.
        return SceneObject.FindFirst<ParticleEmitter>()!.Particles.Select(p => p.position).ToList();
    }

    [Fact]
    public void The_same_seed_emits_the_same_particles()
    {
        var first = Run(7);
        var second = Run(7);
        var other = Run(8);

        // 12 frames of 0.05 s make 0.6 s, which at 20 per second gives 12 births.
        Assert.Equal(12, first.Count);
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Emitting_particles_leaves_the_game_s_random_choices_as_they_were()
    {
        GameRandom.InitState(5);
        var expected = Enumerable.Range(0, 4).Select(_ => GameRandom.Range(0, 1000)).ToList();

        // The same seed is set again, so the four numbers drawn after the run match only if
        // emission took nothing from GameRandom's sequence. NotEmpty guards against passing
        // because nothing was emitted.
        GameRandom.InitState(5);
        var emitter = Load(e => e.emissionRate = 60f);
        _world!.RunFrames(10, 1f / 30f);
        Assert.NotEmpty(emitter.Particles);

        Assert.Equal(expected, Enumerable.Range(0, 4).Select(_ => GameRandom.Range(0, 1000)).ToList());
    }

    [Fact]
    public void Emits_at_its_rate_from_its_position_and_particles_die_after_their_lifetime()
    {
        var emitter = Load(e =>
        {
            e.emissionRate = 10f;
            e.lifetime = 0.35f;
            e.startSpeed = 0f;
            e.startColor = Color.red;
            e.startSize = 0.5f;
        });

        _world!.Step(0.1f);
        Assert.Single(emitter.Particles);
        Assert.Equal((new Vector3(2, 3, 1), Color.red, 0.5f), (emitter.Particles[0].position, emitter.Particles[0].color, emitter.Particles[0].size));

        // The 0.35 s lifetime falls between two steps, so small rounding errors in the summed ages
        // cannot change the count.
        _world.RunFrames(9, 0.1f);
        // One per tenth of a second, each gone once 0.35 s old: the last four births are alive.
        Assert.Equal(4, emitter.Particles.Count);
    }

    [Fact]
    public void Stop_lets_flying_particles_live_out_and_play_resumes()
    {
        var emitter = Load(e =>
        {
            e.emissionRate = 10f;
            e.lifetime = 0.25f;
        });
        _world!.RunFrames(3, 0.1f);

        emitter.Stop();
        Assert.False(emitter.IsEmitting);
        Assert.True(emitter.IsAlive);
        // Another 0.3 s outlasts the 0.25 s lifetime, so even the youngest particle is gone.
        // IsAlive therefore covers particles still in flight, not just emission.
        _world.RunFrames(3, 0.1f);
        Assert.False(emitter.IsAlive);

        emitter.Play();
        _world.Step(0.1f);
        Assert.Single(emitter.Particles);
    }

    [Fact]
    public void Gravity_bends_the_flight_and_no_time_passes_at_time_scale_zero()
    {
        var emitter = Load(e =>
        {
            // With automatic play off, the particle from Emit(1) is the sole one and index 0 keeps
            // meaning the same particle.
            e.playOnAwake = false;
            e.startSpeed = 2f;
            e.spreadAngle = 0f;
            e.gravity = new Vector2(0, -10);
            e.lifetime = 10f;
        });
        emitter.Emit(1);
        Assert.Equal(new Vector2(0, 2), emitter.Particles[0].velocity);

        _world!.RunFrames(5, 0.1f);
        var p = emitter.Particles[0];
        // 2 - 10 * 0.5 s = -3. The height is only compared with the gravity-free 3 + 2 * 0.5 = 4,
        // which leaves the integration method open.
        Assert.Equal(-3f, p.velocity.y, 4);
        Assert.True(p.position.y < 3f + 2f * 0.5f);
        Assert.Equal(2f, p.position.x, 4);

        _world.TimeScale = 0f;
        _world.RunFrames(5, 0.1f);
        Assert.Equal(p.position, emitter.Particles[0].position);
    }

    [Fact]
    public void Switching_off_clears_and_switching_on_plays_again_when_set_to_play_on_awake()
    {
        var emitter = Load(e => e.emissionRate = 10f);
        _world!.RunFrames(3, 0.1f);
        Assert.Equal(3, emitter.Particles.Count);

        // Unlike Stop, deactivating the object drops the flying particles at once.
        emitter.SceneObject.SetActive(false);
        Assert.Empty(emitter.Particles);
        Assert.False(emitter.IsEmitting);
        Assert.Empty(RenderList.Build().Items);

        emitter.SceneObject.SetActive(true);
        _world.Step(0.1f);
        Assert.True(emitter.IsEmitting);
        Assert.Equal(emitter, RenderList.Build().Items.Single().Emitter);
    }
}
