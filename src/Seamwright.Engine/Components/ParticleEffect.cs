using System.Numerics;
using Seamwright.Engine.Rendering;

namespace Seamwright.Engine;

/// <summary>
/// A particle effect: bursts and/or a steady stream of sprites thrown from its object's position, with gravity, fading
/// and shrinking. Simulated on game time in a pool made as its scene loads, sized to what two overlapping plays keep
/// alive, so that a scene built aside and never loaded makes no pool and playing allocates nothing.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private struct Particle
    {
        public Vector3 Position;
        public Vector2 Velocity;
        public float Age, Life, Rotation, Spin, Size;
        public int Tint;
    }

    private const int DefaultMaxParticles = 128;
    private Particle[] _pool = Array.Empty<Particle>();
    private int _alive;
    private bool _playing;
    private float _elapsed;
    private float _emitDebt;
    private uint _rng = 0x9E3779B9u;

    /// <summary>The sprites thrown (one is picked per particle); none draws nothing.</summary>
    public Sprite[] Sprites { get; set; } = Array.Empty<Sprite>();
    /// <summary>Colours picked per particle; empty means white.</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    /// <summary>Drawing order among world renderers.</summary>
    public int SortingOrder { get; set; } = 50;
    /// <summary>Particles thrown at once when played.</summary>
    public int Burst { get; set; } = 20;
    /// <summary>Particles thrown per second while playing.</summary>
    public float Rate { get; set; }
    /// <summary>How long one play emits, in seconds.</summary>
    public float Duration { get; set; } = 0.2f;
    /// <summary>Whether emission repeats until stopped.</summary>
    public bool Loop { get; set; }
    /// <summary>Lifetime range of a particle, in seconds.</summary>
    public Vector2 Lifetime { get; set; } = new(0.6f, 1.2f);
    /// <summary>Speed range in world units per second.</summary>
    public Vector2 Speed { get; set; } = new(2f, 5f);
    /// <summary>Direction of throw in degrees (90 is up) and the spread either side.</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Half-angle of the spread around <see cref="Direction"/>, in degrees (180 throws all round).</summary>
    public float Spread { get; set; } = 180f;
    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity { get; set; } = 4f;
    /// <summary>Size range at birth, in world units.</summary>
    public Vector2 StartSize { get; set; } = new(0.15f, 0.3f);
    /// <summary>Size at death as a share of the start size.</summary>
    public float EndSizeFactor { get; set; } = 0.2f;
    /// <summary>Spin range in degrees per second.</summary>
    public Vector2 SpinRange { get; set; } = new(-180f, 180f);
    /// <summary>Throw points lie within this radius of the object.</summary>
    public float Radius { get; set; }
    /// <summary>Most particles alive at once; never fewer than the default, 128.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(1, value);
    }

    private int _maxParticles = DefaultMaxParticles;
    private int Cap => Math.Max(DefaultMaxParticles, _maxParticles);

    /// <summary>True while emitting.</summary>
    public bool IsPlaying => _playing;
    /// <summary>True while any particle is alive.</summary>
    public bool HasParticles => _alive > 0;
    /// <summary>The number of live particles.</summary>
    public int AliveCount => _alive;

    internal override void Built()
    {
        if (_pool.Length == 0) Grow();
    }

    // What one play keeps alive at most: its bursts and its stream over a particle's longest life. The pool first holds
    // two (a restart while the last play's particles live); plays that overlap more grow it, up to the cap.
    private int OnePlay()
    {
        float life = MathF.Max(Lifetime.X, Lifetime.Y);
        float emitting = Loop ? life : MathF.Min(Duration, life);
        int bursts = Loop && Duration > 0 ? 1 + (int)MathF.Ceiling(life / Duration) : 1;
        return (int)Math.Min(Cap, (long)Burst * bursts + (long)MathF.Ceiling(MathF.Max(0, Rate) * emitting) + 1);
    }

    private bool Grow()
    {
        int cap = Cap;
        if (_pool.Length >= cap) return false;
        int size = (int)Math.Min(cap, _pool.Length == 0 ? Math.Max(1, 2L * OnePlay()) : 2L * _pool.Length);
        Array.Resize(ref _pool, size);
        return true;
    }

    /// <summary>Starts (or restarts) emission from the object's current position.</summary>
    public void Play()
    {
        if (_pool.Length == 0) Grow();
        _playing = true;
        _elapsed = 0;
        _emitDebt = 0;
        for (int i = 0; i < Burst; i++) Emit();
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => _playing = false;

    /// <summary>Stops and removes every particle.</summary>
    public void Clear()
    {
        _playing = false;
        _alive = 0;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        float dt = Runtime.Time.DeltaTime;
        if (dt <= 0) return;
        if (_playing)
        {
            _elapsed += dt;
            if (Rate > 0)
            {
                _emitDebt += Rate * dt;
                while (_emitDebt >= 1) { _emitDebt -= 1; Emit(); }
            }
            if (_elapsed >= Duration)
            {
                if (Loop) { _elapsed -= Duration; for (int i = 0; i < Burst; i++) Emit(); }
                else _playing = false;
            }
        }
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _pool[i] = _pool[--_alive];
                continue;
            }
            p.Velocity.Y -= Gravity * dt;
            p.Position += new Vector3(p.Velocity * dt, 0);
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Clear();

    private float Next()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / 16777216f;
    }

    private float Between(Vector2 range) => range.X + (range.Y - range.X) * Next();

    private void Emit()
    {
        if (_alive >= _pool.Length && !Grow()) return;
        float angle = (Direction + (Next() * 2 - 1) * Spread) * MathF.PI / 180f;
        float speed = Between(Speed);
        var origin = Owner.Position;
        if (Radius > 0)
        {
            float a = Next() * MathF.Tau, d = Radius * MathF.Sqrt(Next());
            origin += new Vector3(MathF.Cos(a) * d, MathF.Sin(a) * d, 0);
        }
        _pool[_alive++] = new Particle
        {
            Position = origin,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = Between(Lifetime),
            Size = Between(StartSize),
            Spin = Between(SpinRange),
            Rotation = Next() * 360f,
            Tint = Colors.Length == 0 ? -1 : (int)(Next() * Colors.Length) % Colors.Length,
        };
    }

    internal void Draw(FrameDrawer drawer)
    {
        if (Sprites.Length == 0) return;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _pool[i];
            float t = p.Age / p.Life;
            float size = p.Size * (1 + (EndSizeFactor - 1) * t);
            var c = p.Tint < 0 ? Color.White : Colors[p.Tint];
            float fade = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
            drawer.DrawParticle(Sprites[i % Sprites.Length], p.Position, size, p.Rotation, c.WithAlpha(c.A * fade));
        }
    }

    /// <inheritdoc/>
    protected override void OnCloned()
    {
        base.OnCloned();
        _pool = Array.Empty<Particle>();
        _alive = 0;
        _playing = false;
    }
}
