using System.Collections;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Sequences;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Flow;

/// <summary>The final scene: a cheer when it opens, then fireworks popping here and there until the child goes home.</summary>
public sealed class FinalScene : GameBehaviour
{
    public ParticleEffect fireworkPS = null!;
    public SoundClip? cheer;
    public float fireworkEvery = 1.3f;

    protected override void Start()
    {
        SoundManager.instance?.PlayEffect(cheer);
        StartCoroutine(Fireworks());
    }

    private IEnumerator Fireworks()
    {
        var wait = new WaitForSeconds(fireworkEvery);
        while (true)
        {
            fireworkPS.Owner.Position = new Vector3(Random.Range(-6f, 6f), Random.Range(0.5f, 3.5f), 0);
            fireworkPS.Play();
            SoundManager.instance?.PlayEffect(SoundManager.instance.hitPSEffect);
            yield return wait;
        }
    }
}
