using System.Numerics;
using Seamwright.Engine;

namespace Seamwright.Game.Workshop;

/// <summary>What a chalk point of a garment carries: its dots and the piece that comes off when it is cut.</summary>
public sealed class DotData : Component
{
    public SceneObject? pieceToDisAttach;
    public Vector3 pieceToDisAttachPosition;
    public List<SpriteRenderer> arrayOfInvisiblePoints = new();
    public List<SpriteRenderer> arrayOfVisiblePoints = new();
}
