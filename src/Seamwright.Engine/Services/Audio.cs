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

    /// <summary>True while the voice is sounding.</summary>
    bool IsPlaying(int voice);

    /// <summary>Called once per frame on the main thread, for backends that stream.</summary>
    void Update();
}

/// <summary>Audio that plays nothing but keeps the state a test can check: headless runs and tests use it.</summary>
public sealed class SilentAudio : IAudio
{
    private readonly Dictionary<int, (SoundClip clip, bool loop, double end)> _voices = new(16);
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

    /// <inheritdoc/>
    public int Play(SoundClip clip, bool loop, float volume)
    {
        if (_record) Played.Add(clip.Name);
        int id = _next++;
        if (_record || loop) _voices[id] = (clip, loop, _now + clip.Length);
        return id;
    }

    /// <inheritdoc/>
    public void Stop(int voice) => _voices.Remove(voice);

    /// <inheritdoc/>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.loop || v.end > _now);

    /// <inheritdoc/>
    public void Update() { }
}
