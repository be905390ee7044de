namespace Runner.Platform;

/// <summary>
/// A burst and stream of small sprites from its object's position. <see cref="Play"/> emits
/// <see cref="BurstCount"/> at once and then <see cref="Rate"/> per second for <see cref="Duration"/> (for ever when
/// looping); <see cref="Stop"/> ends the emission and lets the live particles finish. The particles live in a buffer
/// of <see cref="MaxParticles"/> made once: when it is full, new particles are dropped rather than the buffer grown.
/// </summary>
public sealed class ParticleEffect : SceneBehaviour
{
    /// <summary>Size of the particle buffer, fixed when the effect first emits (made to this size beforehand).</summary>
    [LevelRange(0, 10_000)] public int MaxParticles = 200;

    [LevelRange(0, 10_000)] public int BurstCount = 20;

    /// <summary>Particles per second while emitting, after the burst.</summary>
    [LevelRange(0, 10_000)] public float Rate;

    /// <summary>Seconds of emission at <see cref="Rate"/>.</summary>
    [LevelRange(0, 3600)] public float Duration = 1f;

    public bool Looping;

    /// <summary>Seconds each particle lives.</summary>
    [LevelRange(0, 600)] public float Lifetime = 1f;

    public float StartSpeed = 4f;

    public float StartSize = 0.2f;

    public float EndSize = 0.2f;

    public Rgba StartColour = Rgba.White;

    public Rgba EndColour = new(1f, 1f, 1f, 0f);

    /// <summary>Colours handed out to the particles at random; each fades from start to end colour tinted by its own. Empty: untinted.</summary>
    public Rgba[] Palette = [];

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity;

    /// <summary>Half-angle in degrees of the cone of directions round the object's up; 180 sprays every way.</summary>
    public float SpreadAngle = 180f;

    public bool PlayOnStart;

    /// <summary>When true particles stay where they were born as the effect moves; when false they move with it.</summary>
    public bool WorldSpace = true;

    /// <summary>Seed of the effect's own random numbers (0: taken from the object's name), so effects never disturb the game's.</summary>
    public int RandomSeed;

    private Particle[] _buffer = [];
    private int _alive;
    private bool _emitting;
    private float _emitTime;
    private float _emitDebt;
    private Rng? _rng;
    private bool _fixed;

    /// <summary>Emitting: between <see cref="Play"/> and the end of its duration or <see cref="Stop"/>.</summary>
    public bool IsPlaying => _emitting;

    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsAlive => _emitting || _alive > 0;

    public int AliveCount => _alive;

    /// <summary>The buffer's size (0 before the effect is prepared).</summary>
    public int Capacity => _buffer.Length;

    /// <summary>Particles that did not fit in the buffer since the effect was created.</summary>
    public long Dropped { get; private set; }

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => _buffer.AsSpan(0, _alive);

    /// <summary>A particle's position in world space, whichever space the effect simulates in.</summary>
    public Vec3 WorldPositionOf(in Particle p) => WorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    public void Play()
    {
        _emitting = true;
        _emitTime = 0f;
        _emitDebt = 0f;
        Emit(BurstCount);
    }

    /// <summary>Ends the emission; with clear the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    public void Clear() => _alive = 0;

    /// <summary>Emits count particles now, as many as fit.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureBuffer();
        var origin = WorldSpace ? Transform.Position : Vec3.Zero;
        var up = WorldSpace ? Transform.Up : MathX.Up;
        var rng = _rng!;
        for (var i = 0; i < count; i++)
        {
            if (_alive >= _buffer.Length) { Dropped += count - i; return; }
            ref var p = ref _buffer[_alive++];
            p.Position = origin;
            p.Velocity = Direction(rng, up) * StartSpeed;
            p.Age = 0f;
            p.Lifetime = MathF.Max(Lifetime, 1e-4f);
            p.Size = StartSize;
            // Drawn only when there is a palette, so effects without one keep their sequence of random numbers.
            p.Tint = Palette is { Length: > 0 } palette ? palette[rng.Range(0, palette.Length)] : Rgba.White;
            p.Colour = Tinted(StartColour, p.Tint);
        }
    }

    // The buffer is made with the level (or the copy), so that an effect first switched on in play, or its first
    // burst, allocates nothing.
    protected internal override void OnPrepare() => EnsureBuffer(fix: false);

    protected internal override void OnStart()
    {
        EnsureBuffer();
        if (PlayOnStart) Play();
    }

    protected internal override void OnUpdate() => Simulate(Time.Delta);

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_emitting)
        {
            _emitTime += dt;
            var until = Looping ? _emitTime : MathF.Min(_emitTime, MathF.Max(Duration, 0f));
            var emitSpan = until - (_emitTime - dt);
            if (Rate > 0f && emitSpan > 0f)
            {
                _emitDebt += Rate * emitSpan;
                var n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            if (!Looping && _emitTime >= Duration) _emitting = false;
        }

        var gravity = new Vec3(0f, -Gravity, 0f);
        if (!WorldSpace) gravity = Transform.InverseTransformDirection(gravity);
        for (var i = 0; i < _alive;)
        {
            ref var p = ref _buffer[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle in, keeping the live ones packed at the front.
                _buffer[i] = _buffer[--_alive];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Colour = Tinted(Rgba.Lerp(StartColour, EndColour, t), p.Tint);
            i++;
        }
    }

    private static Rgba Tinted(Rgba c, Rgba tint) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);

    // Prepared, the buffer and the random numbers are made but not fixed: the effect's start or first emission
    // fixes the size from the settings then and seeds the numbers from the object's name (a copy may be renamed
    // after it is made), reusing what was made when the settings are unchanged.
    private void EnsureBuffer(bool fix = true)
    {
        if (_fixed) return;
        _rng ??= new Rng(1);
        var size = Math.Max(1, MaxParticles);
        if (_buffer.Length != size) _buffer = new Particle[size];
        if (!fix) return;
        _rng.Reseed(RandomSeed != 0 ? RandomSeed : StableHash(Object.Name));
        _fixed = true;
    }

    private Vec3 Direction(Rng rng, Vec3 up)
    {
        var spread = MathX.Clamp(SpreadAngle, 0f, 180f);
        if (spread >= 180f) return rng.OnUnitSphere;
        // A uniform direction inside the cone: cos θ uniform between cos(spread) and 1.
        var cosMax = MathF.Cos(spread * MathX.Deg2Rad);
        var cos = 1f - rng.Value * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = rng.Value * 2f * MathF.PI;
        var rot = MathX.LookRotation(up, MathF.Abs(up.Y) < 0.99f ? MathX.Up : Vec3.UnitX);
        // The cone is built round +Z, then turned so +Z lies along up.
        return Vec3.Transform(new Vec3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos), rot);
    }

    private static int StableHash(string s)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var c in s) h = (h ^ c) * 16777619;
            return h == 0 ? 1 : h;
        }
    }
}
