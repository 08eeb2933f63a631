using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;

namespace Seamwright.Engine;

/// <summary>
/// Plays a clip, once or looping. Switching the source on (enabling it) plays its clip when <see cref="PlayOnEnable"/>
/// is set; switching it off stops it. One-shots overlap and do not stop the main clip.
/// </summary>
public sealed class SoundSource : Behaviour
{
    private int _voice = -1;

    /// <summary>The main clip.</summary>
    public SoundClip? Clip { get; set; }
    /// <summary>Whether the main clip repeats.</summary>
    public bool Loop { get; set; }
    /// <summary>Volume, 0 to 1, under the master volume.</summary>
    public float Volume { get; set; } = 1f;
    /// <summary>Which of the run's channel volumes (<see cref="Runtime.Mix"/>) the source sounds under.</summary>
    public SoundChannel Channel { get; set; }
    /// <summary>Plays the main clip whenever the source is switched on.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True while the main clip sounds.</summary>
    public bool IsPlaying => _voice >= 0 && Runtime.Services.Audio.IsPlaying(_voice);

    /// <summary>Plays the main clip from its start.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null || !IsActiveAndEnabled) return;
        _voice = Runtime.Services.Audio.Play(Clip, Loop, MixedVolume);
    }

    /// <summary>Brings a clip that is sounding to the channel's volume now, after the mix changed.</summary>
    public void ApplyMix()
    {
        if (_voice >= 0) Runtime.Services.Audio.SetVolume(_voice, MixedVolume);
    }

    /// <summary>The id of the main clip's voice, or -1.</summary>
    public int Voice => _voice;

    private float MixedVolume => Volume * Runtime.Mix.For(Channel);

    /// <summary>Stops the main clip.</summary>
    public void Stop()
    {
        if (_voice >= 0) Runtime.Services.Audio.Stop(_voice);
        _voice = -1;
    }

    /// <summary>Plays <paramref name="clip"/> once beside whatever else sounds.</summary>
    public void PlayOneShot(SoundClip? clip)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        Runtime.Services.Audio.Play(clip, false, MixedVolume);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Stop();

    /// <inheritdoc/>
    protected override void OnCloned()
    {
        base.OnCloned();
        _voice = -1;
    }
}
