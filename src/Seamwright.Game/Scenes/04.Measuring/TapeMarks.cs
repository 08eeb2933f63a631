using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Workshop;

/// <summary>
/// Keeps the tape's marks and numbers at their true size while the tape's X scale grows and shrinks, so the tape
/// reads as unrolling from its case rather than stretching: each numbered piece shows once the tape is long enough
/// to hold it, and the metal tip rides on the end.
/// </summary>
public sealed class TapeMarks : GameBehaviour
{
    public readonly List<SceneObject> pieces = new();
    public SceneObject? tip;
    public float pieceLength = 0.5f;
    public float fullLength = 5.8f;

    protected override void Start() => Lay();

    protected override void Update() => Lay();

    public void Lay()
    {
        float sx = Owner.LocalScale.X;
        bool out_ = sx > 0.001f;
        float shown = sx * fullLength;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            bool on = out_ && (i + 1) * pieceLength <= shown + 1e-4f;
            if (p.ActiveSelf != on) p.SetActive(on);
            if (!on) continue;
            p.LocalPosition = new Vector3(i * pieceLength / sx, 0, 0);
            p.LocalScale = new Vector3(1f / sx, 1, 1);
        }
        if (tip == null) return;
        if (tip.ActiveSelf != out_) tip.SetActive(out_);
        if (out_) tip.LocalScale = new Vector3(1f / sx, 1, 1);
    }
}
