using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Workshop;

/// <summary>
/// Hides a hand's pictures while it rests at its parking point off to the right: the hand reaches well to the left of
/// its own point, so on a wide window it would otherwise hang into the picture between two measurements.
/// </summary>
public sealed class HandRest : GameBehaviour
{
    public Vector3 parking;
    private readonly List<WorldRenderer> _renderers = new();

    protected override void Start()
    {
        Owner.GetComponentsInChildren(_renderers);
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        bool resting = Vector3.Distance(Owner.Position, parking) < 0.02f;
        foreach (var r in _renderers) r.Enabled = !resting;
    }
}
