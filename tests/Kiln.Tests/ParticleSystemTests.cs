/*
 * Checks particle emission, ageing, motion and drawing with hand-computed counts and positions.
 * The System helper adds a particle system to a new object and lets the test configure it; Play or
 * Emit then creates particles, and Simulate moves time on by an exact amount. Tests of the drawn
 * result also need a camera and a host step, after which the mesh is read from the headless
 * renderer's recorded calls. Fixed lifetimes and speeds, or a fixed seed, keep the results
 * repeatable.
 */
using System.Numerics;

namespace Kiln.Tests;

public class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static ParticleSystem System(Action<ParticleSystem>? setUp = null)
    {
        var system = new SceneObject("particles").AddComponent<ParticleSystem>();
        // Equal minimum and maximum leave nothing to chance, so the time of death is known. The
        // set-up action runs afterwards and can override this.
        system.MinLifetime = system.MaxLifetime = 1f;
        setUp?.Invoke(system);
        return system;
    }

    /// <summary>
    /// Emission stops with the cycle unless it loops. At 10 per second, a duration of 0.3 s gives 3
    /// particles and ends play, while looping over the same 0.5 s gives 5. A rate of zero emits
    /// nothing but still counts as playing.
    /// </summary>
    [Theory]
    // rate, duration, loop, simulated seconds (in 0.1 s steps), expected particles alive, still playing
    [InlineData(10f, 1f, false, 0.5f, 5, true)]
    [InlineData(10f, 0.3f, false, 0.5f, 3, false)]
    [InlineData(10f, 0.3f, true, 0.5f, 5, true)]
    [InlineData(0f, 1f, true, 0.5f, 0, true)]
    public void TheRateEmitsWithinTheCycle(float rate, float duration, bool loop, float seconds, int expected, bool playing)
    {
        var system = System(s =>
        {
            s.RatePerSecond = rate;
            s.Duration = duration;
            s.Loop = loop;
            // Far longer than the simulated time, so no particle dies and the count equals the
            // number emitted.
            s.MinLifetime = s.MaxLifetime = 10f;
        });
        system.Play();
        // The small margin absorbs the rounding in t: for 0.5 s the loop must make five steps, and
        // a sum just below 0.5 must not cause a sixth.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.1f)
        {
            system.Simulate(0.1f);
        }
        Assert.Equal(expected, system.ParticleCount);
        Assert.Equal(playing, system.IsPlaying);
    }

    [Fact]
    public void BurstsFireAtTheirTimeOnceACycleAndParticlesDieAtTheEndOfTheirLife()
    {
        var system = System(s =>
        {
            s.Duration = 1f;
            s.Loop = true;
            // Listed out of time order, so the result must depend on each burst's time and not on
            // its place in the list.
            s.Bursts = [new ParticleBurst(0.5f, 4), new ParticleBurst(0f, 3)];
            s.MinLifetime = s.MaxLifetime = 0.75f;
        });
        system.Play();
        // The burst at time zero fires within Play, before time is simulated.
        Assert.Equal(3, system.ParticleCount);
        system.Simulate(0.5f);
        Assert.Equal(7, system.ParticleCount);
        system.Simulate(0.3f); // the first three reach 0.8 s of their 0.75 s
        Assert.Equal(4, system.ParticleCount);
        // Time is now 1.05 s, just past the one-second cycle: the four remaining particles are
        // 0.55 s old and three new ones join them.
        system.Simulate(0.25f); // the next cycle has begun with its first burst
        Assert.Equal(7, system.ParticleCount);
        system.Simulate(0.25f); // the four of the second burst reach 0.8 s
        Assert.Equal(3, system.ParticleCount);
    }

    [Fact]
    public void AFullPoolSkipsEmissionsAndNeverGrows()
    {
        var system = System(s =>
        {
            s.MaxParticles = 5;
            s.Bursts = [new ParticleBurst(0f, 50)];
        });
        // The burst asks for 50 with room for 5; the surplus is dropped without an error, and so
        // are the ten asked for by hand afterwards.
        system.Play();
        Assert.Equal(5, system.ParticleCount);
        system.Emit(10);
        Assert.Equal(5, system.ParticleCount);
    }

    [Fact]
    public void ParticlesFlyWithSpeedAndGravityInWorldSpace()
    {
        var system = System(s =>
        {
            s.MinSpeed = s.MaxSpeed = 10f;
            s.Direction = 0f;
            s.Gravity = new Vector2(0, -20f);
            s.StartSize = s.EndSize = 2f;
            s.MinLifetime = s.MaxLifetime = 5f;
        });
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 300;
        system.Emit(1);
        // The emitter moves away: the particle it left keeps its own course.
        system.Transform.LocalPosition = new Vector3(100, 100, 0);
        system.Simulate(0.5f);
        // Needed to get the mesh drawn. As the host's first frame it carries no elapsed time, so
        // the particle stays where 0.5 s of simulation left it.
        _host.Step();

        var mesh = Assert.Single(_host.Renderer.Calls.OfType<MeshCall>());
        Assert.Equal(4, mesh.Vertices.Length);
        // After 0.5 s: x = 10 * 0.5 = 5, vy = -10, y = -10 * 0.5 = -5 (velocity first, then position).
        var centre = (mesh.Vertices[0].Position + mesh.Vertices[2].Position) / 2;
        // The camera shows 300 units either side of its centre, one unit to a pixel on the
        // 600-pixel-high screen, whose centre is (400, 300). Drawn y grows downwards, so a world y
        // of -5 appears at 305.
        Assert.Equal(400 + 5, centre.X, 3);
        Assert.Equal(300 + 5, centre.Y, 3);
        Assert.Equal(2f, mesh.Vertices[1].Position.X - mesh.Vertices[0].Position.X, 3);
    }

    [Fact]
    public void ColourAndSizeFollowTheParticleAgeAndAllParticlesShareOneDraw()
    {
        var system = System(s =>
        {
            s.MinSpeed = s.MaxSpeed = 0f;
            s.StartColor = new Color(1, 0, 0, 1);
            s.EndColor = new Color(0, 0, 1, 0);
            s.StartSize = 10f;
            s.EndSize = 0f;
            s.MinLifetime = s.MaxLifetime = 2f;
        });
        new SceneObject("camera").AddComponent<Camera>().OrthographicSize = 300;
        system.Emit(3);
        system.Simulate(1f);
        _host.Step();

        var mesh = Assert.Single(_host.Renderer.Calls.OfType<MeshCall>());
        // Three particles make one mesh of four vertices and six indices each: 12 and 18.
        Assert.Equal(12, mesh.Vertices.Length);
        Assert.Equal(18, mesh.Indices.Length);
        // At 1 s of a 2 s life each value is halfway: red, blue and alpha are 0.5, which becomes
        // 128, and the size is 5. Vertex 5 belongs to the second particle.
        Assert.Equal(new Color32(128, 0, 128, 128), mesh.Vertices[5].Color);
        Assert.Equal(5f, mesh.Vertices[1].Position.X - mesh.Vertices[0].Position.X, 3);
        Assert.Equal(4, mesh.Indices[6]); // indices count from the mesh's first vertex
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticlesAndTheSharedRandomIsUntouched()
    {
        Vector2[] Positions()
        {
            var system = System(s =>
            {
                s.ShapeScale = new Vector3(100, 50, 0);
                s.MinSpeed = 1;
                s.MaxSpeed = 30;
                s.Spread = 180;
                s.Seed = 7;
                s.Bursts = [new ParticleBurst(0, 20)];
            });
            system.Play();
            system.Simulate(0.25f);
            new SceneObject("camera").AddComponent<Camera>().OrthographicSize = 300;
            _host.Step();
            // Takes the most recent mesh, since each run adds a further camera and the renderer
            // may hold more than one call.
            var positions = _host.Renderer.Calls.OfType<MeshCall>().Last().Vertices.Select(v => v.Position).ToArray();
            system.SceneObject.Destroy();
            return positions;
        }

        _host.Engine.Time.TimeScale = 0; // only the explicit simulation moves the particles
        _host.Engine.Random.Seed(99);
        var first = Positions();
        // A fresh generator with the same seed gives the same first number only if the particle
        // system drew nothing from the engine's generator.
        Assert.Equal(new SharedRandom(99).Range(0, 1_000_000), _host.Engine.Random.Range(0, 1_000_000));
        // Lets the requested destruction of the first system finish, so it is not drawn together
        // with the second.
        _host.Step();
        Assert.Equal(first, Positions());
    }

    [Fact]
    public void UnscaledTimeKeepsASystemMovingWhileGameTimeStandsStill()
    {
        var scaled = System(s => s.MinLifetime = s.MaxLifetime = 0.05f);
        var unscaled = System(s =>
        {
            s.MinLifetime = s.MaxLifetime = 0.05f;
            s.UseUnscaledTime = true;
        });
        // Gets the host's first frame, which carries no elapsed time, out of the way before the
        // particles are emitted.
        _host.Step();
        scaled.Emit(1);
        unscaled.Emit(1);
        _host.Engine.Time.TimeScale = 0;
        _host.Step(10);
        // No game time passed after the emission, so this particle has not aged, while the ten
        // unscaled frames outlast the other's 0.05 s.
        Assert.Equal(1, scaled.ParticleCount);
        Assert.Equal(0, unscaled.ParticleCount);
        Assert.False(unscaled.IsAlive);
    }
}
