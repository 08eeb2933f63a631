using Seamwright.Engine.Rendering;

namespace Seamwright.Engine.Services;

/// <summary>The audio backend: plays clips on voices and holds the app's master volume.</summary>
public interface IAudio
{
    /// <summary>The app's master volume, 0 to 1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Starts <paramref name="clip"/> and returns a voice id, or -1 when nothing can play.</summary>
    int Play(SoundClip clip, bool loop, float volume);

    /// <summary>Stops a voice started by <see cref="Play"/>; unknown ids are ignored.</summary>
    void Stop(int voice);

    /// <summary>Changes the volume of a voice that is sounding; unknown ids are ignored.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>True while the voice is sounding.</summary>
    bool IsPlaying(int voice);

    /// <summary>Called once per frame on the main thread, for backends that stream.</summary>
    void Update();
}

/// <summary>What a sound source is, for the grown-ups' volumes: the music, or every other sound.</summary>
public enum SoundChannel
{
    /// <summary>Clicks, tools, cheers: every sound but the music.</summary>
    Effects,
    /// <summary>The music loop.</summary>
    Music,
}

/// <summary>The volume of each channel, 0 to 1, under the master volume; sound sources apply it as they play.</summary>
public sealed class SoundMix
{
    private float _music = 1f, _effects = 1f;

    /// <summary>The music's volume.</summary>
    public float Music { get => _music; set => _music = Clamp(value); }

    /// <summary>Every other sound's volume.</summary>
    public float Effects { get => _effects; set => _effects = Clamp(value); }

    /// <summary>The volume of <paramref name="channel"/>.</summary>
    public float For(SoundChannel channel) => channel == SoundChannel.Music ? _music : _effects;

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}

/// <summary>Audio that plays nothing but keeps the state a test can check: headless runs and tests use it.</summary>
public sealed class SilentAudio : IAudio
{
    private readonly Dictionary<int, (SoundClip clip, bool loop, double end, float volume)> _voices = new(16);
    private readonly bool _record;
    private int _next = 1;
    private double _now;

    /// <summary>Creates silent audio; with <paramref name="record"/> it keeps the names of the clips played.</summary>
    public SilentAudio(bool record = true) => _record = record;

    /// <inheritdoc/>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Every clip started, in order, for tests.</summary>
    public List<string> Played { get; } = new();

    /// <summary>Makes room for <paramref name="plays"/> more recorded plays, for tests that measure what play allocates.</summary>
    public void Reserve(int plays)
    {
        Played.EnsureCapacity(Played.Count + plays);
        _voices.EnsureCapacity(_voices.Count + plays);
    }

    /// <summary>Advances the silent clock so one-shot voices end.</summary>
    public void Advance(double seconds) => _now += seconds;

    /// <summary>The volume of the last clip started.</summary>
    public float LastVolume { get; private set; } = -1f;

    /// <inheritdoc/>
    public int Play(SoundClip clip, bool loop, float volume)
    {
        LastVolume = volume;
        if (_record) Played.Add(clip.Name);
        int id = _next++;
        if (_record || loop) _voices[id] = (clip, loop, _now + clip.Length, volume);
        return id;
    }

    /// <inheritdoc/>
    public void Stop(int voice) => _voices.Remove(voice);

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { volume = volume };
    }

    /// <summary>The volume a voice sounds at, or -1 when it is not known.</summary>
    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.volume : -1f;

    /// <inheritdoc/>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.loop || v.end > _now);

    /// <inheritdoc/>
    public void Update() { }
}
