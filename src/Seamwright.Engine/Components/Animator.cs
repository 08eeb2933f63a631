using System.Numerics;

namespace Seamwright.Engine;

/// <summary>
/// Drives small procedural animations from bool flags: each <see cref="Oscillation"/> moves one part while its flag is
/// true (or always, when it names none) and eases the part back to rest when the flag goes false. Runs on game time while
/// the animator is enabled.
/// </summary>
public sealed class Animator : Behaviour
{
    // made as the scene of an animator with flagged motions loads (or at the first flag set): most run without flags
    private Dictionary<string, bool>? _flags;
    private List<Oscillation> _motions = new();
    private float _time;

    /// <summary>The animations.</summary>
    public List<Oscillation> Motions => _motions;

    /// <summary>Adds an animation and returns this animator.</summary>
    public Animator With(Oscillation motion)
    {
        _motions.Add(motion);
        return this;
    }

    /// <summary>Sets a flag.</summary>
    public void SetBool(string name, bool value) => (_flags ??= new(4, StringComparer.Ordinal))[name] = value;

    /// <summary>Reads a flag (false when never set).</summary>
    public bool GetBool(string name) => _flags != null && _flags.TryGetValue(name, out var v) && v;

    internal override void Built()
    {
        for (int i = 0; i < _motions.Count && _flags == null; i++)
            if (_motions[i].Flag != null) _flags = new(4, StringComparer.Ordinal);
    }

    /// <summary>Game seconds the animator has run.</summary>
    public float PlayTime => _time;

    /// <inheritdoc/>
    protected override void Update()
    {
        float dt = Runtime.Time.DeltaTime;
        _time += dt;
        for (int i = 0; i < _motions.Count; i++)
        {
            var m = _motions[i];
            bool on = m.Flag == null || GetBool(m.Flag);
            m.Step(on, _time, dt);
        }
    }

    /// <summary>
    /// Puts every moved part back at rest and takes its rest afresh at the next step: for a part whose place or size
    /// is about to change from outside (a new window shape), which the motion would otherwise undo.
    /// </summary>
    public void Settle()
    {
        for (int i = 0; i < _motions.Count; i++) _motions[i].Rest();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        for (int i = 0; i < _motions.Count; i++) _motions[i].Rest();
    }

    /// <inheritdoc/>
    protected override void OnCloned()
    {
        base.OnCloned();
        _motions = _motions.Select(m => m.Clone()).ToList();
        if (_flags != null) _flags = new(_flags, StringComparer.Ordinal);
    }
}

/// <summary>What an <see cref="Oscillation"/> moves.</summary>
public enum OscillationChannel
{
    /// <summary>Local x position.</summary>
    PositionX,
    /// <summary>Local y position.</summary>
    PositionY,
    /// <summary>Local z rotation, degrees.</summary>
    RotationZ,
    /// <summary>Uniform local scale (x and y), as a factor.</summary>
    Scale,
    /// <summary>Local y scale, as a factor (squash and stretch).</summary>
    ScaleY,
    /// <summary>Local y position, only upwards (a hop: the absolute value of the wave).</summary>
    Hop,
}

/// <summary>A sine-wave motion of one part: amplitude, cycles per second and phase (in cycles).</summary>
public sealed class Oscillation
{
    private bool _hasRest;
    private Vector3 _restPos;
    private Vector3 _restScale;
    private float _restRot;
    private float _weight;

    /// <summary>Creates a motion.</summary>
    public Oscillation(SceneObject target, OscillationChannel channel, float amplitude, float frequency, float phase = 0f, string? flag = null)
    {
        Target = target;
        Channel = channel;
        Amplitude = amplitude;
        Frequency = frequency;
        Phase = phase;
        Flag = flag;
    }

    /// <summary>The part moved.</summary>
    public SceneObject Target { get; set; }
    /// <summary>What is moved.</summary>
    public OscillationChannel Channel { get; }
    /// <summary>Size of the swing (world units, degrees, or scale factor − 1).</summary>
    public float Amplitude { get; set; }
    /// <summary>Cycles per second.</summary>
    public float Frequency { get; set; }
    /// <summary>Phase offset in cycles.</summary>
    public float Phase { get; set; }
    /// <summary>The flag that switches it on; null: always on while the animator runs.</summary>
    public string? Flag { get; }

    internal Oscillation Clone() => new(Target, Channel, Amplitude, Frequency, Phase, Flag);

    internal void Step(bool on, float time, float dt)
    {
        if (Target.IsDestroyed) return;
        if (!_hasRest)
        {
            if (!on) return;
            _restPos = Target.LocalPosition;
            _restScale = Target.LocalScale;
            _restRot = Target.LocalRotationZ;
            _hasRest = true;
        }
        // fade in and out over about 0.15 s so starting and stopping never jerks
        float target = on ? 1f : 0f;
        float k = Math.Clamp(dt * 7f, 0f, 1f);
        _weight += (target - _weight) * k;
        if (!on && _weight < 0.01f) { Rest(); return; }
        float wave = MathF.Sin((time * Frequency + Phase) * MathF.Tau) * Amplitude * _weight;
        switch (Channel)
        {
            case OscillationChannel.PositionX: Target.LocalPosition = _restPos + new Vector3(wave, 0, 0); break;
            case OscillationChannel.PositionY: Target.LocalPosition = _restPos + new Vector3(0, wave, 0); break;
            case OscillationChannel.Hop: Target.LocalPosition = _restPos + new Vector3(0, MathF.Abs(wave), 0); break;
            case OscillationChannel.RotationZ: Target.LocalRotationZ = _restRot + wave; break;
            case OscillationChannel.Scale: Target.LocalScale = new Vector3(_restScale.X * (1 + wave), _restScale.Y * (1 + wave), _restScale.Z); break;
            case OscillationChannel.ScaleY: Target.LocalScale = new Vector3(_restScale.X, _restScale.Y * (1 + wave), _restScale.Z); break;
        }
    }

    internal void Rest()
    {
        if (!_hasRest || Target.IsDestroyed) return;
        switch (Channel)
        {
            case OscillationChannel.PositionX:
            case OscillationChannel.PositionY:
            case OscillationChannel.Hop: Target.LocalPosition = _restPos; break;
            case OscillationChannel.RotationZ: Target.LocalRotationZ = _restRot; break;
            default: Target.LocalScale = _restScale; break;
        }
        _weight = 0;
        _hasRest = false;
    }
}
