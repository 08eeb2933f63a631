/*
 * Plays a scene's sounds through two sources, so that starting or stopping the loop leaves the
 * one-shot effects alone. Other scripts reach the player through a static field.
 */
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.State;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>The scene's sound player: one-shot effects that may overlap, and one looping sound.</summary>
[CrossSceneState(Inspected = false)]
public sealed class SoundManager : GameBehaviour
{
    /// <summary>
    /// Null until a first player awakes, and taken over by each later one, so callers use it with a
    /// null check.
    /// </summary>
    public static SoundManager? instance;

    public SoundSource effectSource = null!;
    public SoundSource loopSource = null!;
    public SoundClip? buttonClick;
    public SoundClip? hitPSEffect;
    public List<SoundClip> arrayOfCheerUps = new();
    public SoundClip? LetsPlay;

    protected override void Awake() => instance = this;

    public void PlayEffect(SoundClip? clip) => effectSource.PlayOneShot(clip);

    public void PlayLoop(SoundClip? clip)
    {
        loopSource.Clip = clip;
        loopSource.Play();
    }

    public void StopLoop()
    {
        loopSource.Stop();
        loopSource.Clip = null;
    }
}
