using System.Numerics;

namespace Kiln;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds after the system starts playing.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A small particle emitter: particles leave a box around the object (<see cref="ShapeScale"/>, in world
/// units) at a rate and in bursts, fly with a speed in a cone around <see cref="Direction"/>, fall with
/// <see cref="Gravity"/>, and fade from the start to the end colour and size over their lifetime. Particles
/// live in world space, so moving the emitter leaves the flying ones where they are. Storage is one
/// fixed array of <see cref="MaxParticles"/> made at the first play; no particle allocates, and a full
/// system skips emissions instead of growing. Every particle is one quad of a single mesh, so a system
/// is one draw call. Random draws come from the system's own seeded source and never disturb the engine's
/// shared one.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    [Setting] private int _maxParticles = 200;
    [Setting] private float _duration = 1f;
    [Setting] private bool _loop;
    [Setting] private float _ratePerSecond;
    [Setting] private ParticleBurst[] _bursts = [];
    [Setting] private float _minLifetime = 1f;
    [Setting] private float _maxLifetime = 1f;
    [Setting] private float _minSpeed = 1f;
    [Setting] private float _maxSpeed = 1f;
    [Setting] private float _direction = 90f;
    [Setting] private float _spread = 0f;
    [Setting] private Vector2 _gravity;
    [Setting] private Color _startColor = Color.White;
    [Setting] private Color _endColor = Color.White;
    [Setting] private float _startSize = 1f;
    [Setting] private float _endSize = 1f;
    [Setting] private Vector3 _shapeScale = Vector3.Zero;
    [Setting] private Texture? _texture;
    [Setting] private bool _useUnscaledTime;
    [Setting] private int _seed = 1;

    private Particle[] _particles = [];
    private int _count;
    private float _playTime;
    private float _emitCarry;
    private int _nextBurst;
    private Random? _random;

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
    }

    /// <summary>Capacity of the pool; changing it takes effect at the next play and clears live particles.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    /// <summary>Seconds of one emission cycle; the rate and the bursts run within it.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = Math.Max(0, value);
    }

    /// <summary>Whether a cycle starts again when it ends (bursts included).</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Particles per second emitted while the cycle runs.</summary>
    public float RatePerSecond
    {
        get => _ratePerSecond;
        set => _ratePerSecond = Math.Max(0, value);
    }

    /// <summary>Bursts of a cycle, by time.</summary>
    public IReadOnlyList<ParticleBurst> Bursts
    {
        get => _bursts;
        set => _bursts = [.. value.OrderBy(b => b.Time)];
    }

    public float MinLifetime
    {
        get => _minLifetime;
        set => _minLifetime = Math.Max(0, value);
    }

    public float MaxLifetime
    {
        get => _maxLifetime;
        set => _maxLifetime = Math.Max(0, value);
    }

    /// <summary>Start speed range in world units per second.</summary>
    public float MinSpeed
    {
        get => _minSpeed;
        set => _minSpeed = value;
    }

    public float MaxSpeed
    {
        get => _maxSpeed;
        set => _maxSpeed = value;
    }

    /// <summary>Direction of flight in degrees, counter-clockwise from +x (90 is up).</summary>
    public float Direction
    {
        get => _direction;
        set => _direction = value;
    }

    /// <summary>Full angle in degrees of the cone around <see cref="Direction"/>.</summary>
    public float Spread
    {
        get => _spread;
        set => _spread = Math.Clamp(value, 0, 360);
    }

    /// <summary>Acceleration in world units per second squared (y up: a fall is negative y).</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    public Color StartColor
    {
        get => _startColor;
        set => _startColor = value;
    }

    public Color EndColor
    {
        get => _endColor;
        set => _endColor = value;
    }

    /// <summary>Quad edge in world units at birth.</summary>
    public float StartSize
    {
        get => _startSize;
        set => _startSize = Math.Max(0, value);
    }

    /// <summary>Quad edge in world units at the end of life.</summary>
    public float EndSize
    {
        get => _endSize;
        set => _endSize = Math.Max(0, value);
    }

    /// <summary>Size of the emission box around the object's position (zero: a point).</summary>
    public Vector3 ShapeScale
    {
        get => _shapeScale;
        set => _shapeScale = value;
    }

    public Texture? Texture
    {
        get => _texture;
        set => _texture = value;
    }

    /// <summary>Whether the system runs on real time (it keeps moving while game time stands still).</summary>
    public bool UseUnscaledTime
    {
        get => _useUnscaledTime;
        set => _useUnscaledTime = value;
    }

    /// <summary>Seed of the system's own random source, applied at each play.</summary>
    public int Seed
    {
        get => _seed;
        set => _seed = value;
    }

    /// <summary>Whether emission runs (particles may outlive it).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>Playing, or particles still in flight.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    /// <summary>Starts a new cycle from its beginning; live particles keep flying.</summary>
    public void Play()
    {
        EnsurePool();
        _random = new Random(_seed);
        _playTime = 0;
        _emitCarry = 0;
        _nextBurst = 0;
        IsPlaying = true;
        EmitDueBursts();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once (within the pool's room), whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        _random ??= new Random(_seed);
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            Spawn();
        }
    }

    public override void OnFrame() => Simulate(_useUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);

    /// <summary>Advances the system by <paramref name="seconds"/>: ages and moves particles, then emits.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0)
        {
            return;
        }
        Age(seconds);
        if (IsPlaying)
        {
            RunEmission(seconds);
        }
    }

    internal override void Emit(DrawList list, in CameraView view)
    {
        if (_count == 0)
        {
            return;
        }
        list.AddMesh(SortingOrder, _texture, _count * 4, _count * 6, out var vertices, out var indices);
        var tint = Color;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Lifetime > 0 ? Math.Clamp(p.Age / p.Lifetime, 0, 1) : 1;
            Color32 colour = Color.Lerp(_startColor, _endColor, t) * tint;
            var half = (_startSize + (_endSize - _startSize) * t) * view.PixelsPerUnit / 2;
            var centre = view.ToWindow(new Vector3(p.Position, 0));
            var v = i * 4;
            vertices[v] = new DrawVertex(new Vector2(centre.X - half, centre.Y + half), new Vector2(0, 1), colour);
            vertices[v + 1] = new DrawVertex(new Vector2(centre.X + half, centre.Y + half), new Vector2(1, 1), colour);
            vertices[v + 2] = new DrawVertex(new Vector2(centre.X + half, centre.Y - half), new Vector2(1, 0), colour);
            vertices[v + 3] = new DrawVertex(new Vector2(centre.X - half, centre.Y - half), new Vector2(0, 0), colour);
            var quad = SpriteRenderer.QuadIndices;
            for (var k = 0; k < 6; k++)
            {
                indices[i * 6 + k] = v + quad[k];
            }
        }
    }

    protected internal override void CopySettingsFrom(Component template, CloneMap map)
    {
        base.CopySettingsFrom(template, map);
        // A clone gets its own pool at its first play; the template's live particles stay with it.
        _particles = [];
        _count = 0;
        _random = null;
        IsPlaying = false;
    }

    private void EnsurePool()
    {
        if (_particles.Length != _maxParticles)
        {
            _particles = new Particle[_maxParticles];
            _count = 0;
        }
    }

    private void Age(float seconds)
    {
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle into the dead one's slot: the order of particles carries no meaning.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += _gravity * seconds;
            p.Position += p.Velocity * seconds;
            i++;
        }
    }

    private void RunEmission(float seconds)
    {
        var remaining = seconds;
        while (remaining > 0 && IsPlaying)
        {
            var cycleLeft = _duration - _playTime;
            var step = Math.Min(remaining, Math.Max(cycleLeft, 0));
            _playTime += step;
            remaining -= step;
            _emitCarry += _ratePerSecond * step;
            var due = (int)_emitCarry;
            _emitCarry -= due;
            Emit(due);
            EmitDueBursts();
            if (_playTime >= _duration)
            {
                if (!_loop)
                {
                    IsPlaying = false;
                }
                else if (_duration <= 0)
                {
                    // A looping cycle of no length would never end the loop: it emits its bursts once a frame.
                    _nextBurst = 0;
                    break;
                }
                else
                {
                    _playTime = 0;
                    _nextBurst = 0;
                    EmitDueBursts();
                }
            }
        }
    }

    private void EmitDueBursts()
    {
        while (_nextBurst < _bursts.Length && _bursts[_nextBurst].Time <= _playTime)
        {
            Emit(_bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    private void Spawn()
    {
        var random = _random!;
        var origin = Transform.Position;
        var offset = new Vector2(
            (float)(random.NextDouble() - 0.5) * _shapeScale.X,
            (float)(random.NextDouble() - 0.5) * _shapeScale.Y);
        var angle = (_direction + (float)(random.NextDouble() - 0.5) * _spread) * MathF.PI / 180f;
        var speed = _minSpeed + (float)random.NextDouble() * (_maxSpeed - _minSpeed);
        var lifetime = _minLifetime + (float)random.NextDouble() * (_maxLifetime - _minLifetime);
        if (lifetime <= 0)
        {
            return;
        }
        _particles[_count++] = new Particle
        {
            Position = new Vector2(origin.X, origin.Y) + offset,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Age = 0,
            Lifetime = lifetime,
        };
    }
}
