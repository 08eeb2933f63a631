using System.Numerics;
using Seamwright.Engine.Rendering;

namespace Seamwright.Engine;

/// <summary>Something drawn in the world pass, ordered by <see cref="SortingOrder"/> (then by hierarchy order).</summary>
public abstract class WorldRenderer : Component
{
    /// <summary>Drawing order among world renderers: higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>A switched-off renderer draws nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>World units the drawing is raised above a soft shadow of itself (something carried); 0 draws it flat.</summary>
    public float Lift { get; set; }

    /// <summary>The world-space box of what the renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    internal static Bounds QuadBounds(SceneObject owner, Vector2 size, Vector2 pivot)
    {
        var m = owner.LocalToWorld;
        float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
        Span<Vector3> c = stackalloc Vector3[4];
        c[0] = Vector3.Transform(new Vector3(x0, y0, 0), m);
        c[1] = Vector3.Transform(new Vector3(x1, y0, 0), m);
        c[2] = Vector3.Transform(new Vector3(x1, y1, 0), m);
        c[3] = Vector3.Transform(new Vector3(x0, y1, 0), m);
        return Bounds.FromPoints(c);
    }
}

/// <summary>Draws a sprite at its object, in the sprite's world size.</summary>
public sealed class SpriteRenderer : WorldRenderer
{
    /// <summary>The sprite drawn; null draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The tint multiplied with the sprite.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the sprite horizontally.</summary>
    public bool FlipX { get; set; }

    /// <summary>The axis-aligned world box of the transformed sprite rectangle, rotation and scale included; a point box at the object without a sprite.</summary>
    public override Bounds Bounds =>
        Sprite == null ? new Bounds(Owner.Position, Owner.Position) : QuadBounds(Owner, Sprite.WorldSize, Sprite.Pivot);
}

/// <summary>A swappable piece of art shown by a <see cref="SpriteMeshRenderer"/>.</summary>
public sealed class SpriteMesh
{
    /// <summary>Creates a mesh showing <paramref name="sprite"/>, offset in the renderer's local space.</summary>
    public SpriteMesh(string name, Sprite sprite, Vector2 offset = default)
    {
        Name = name;
        Sprite = sprite;
        Offset = offset;
    }

    /// <summary>The mesh's name.</summary>
    public string Name { get; }
    /// <summary>The art it shows.</summary>
    public Sprite Sprite { get; }
    /// <summary>Offset from the renderer's object, in local units.</summary>
    public Vector2 Offset { get; }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>A renderer whose mesh (a garment on a posed figure) can be swapped at run time.</summary>
public sealed class SpriteMeshRenderer : WorldRenderer
{
    /// <summary>The mesh shown; null shows nothing.</summary>
    public SpriteMesh? Mesh { get; set; }

    /// <summary>The tint.</summary>
    public Color Color { get; set; } = Color.White;

    /// <inheritdoc/>
    public override Bounds Bounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Owner.Position, Owner.Position);
            var size = Mesh.Sprite.WorldSize;
            var pivot = Mesh.Sprite.Pivot - new Vector2(Mesh.Offset.X / size.X, Mesh.Offset.Y / size.Y);
            return QuadBounds(Owner, size, pivot);
        }
    }
}

/// <summary>Text drawn in the world, like a price label on a tag.</summary>
public sealed class TextMesh : WorldRenderer
{
    private string _text = "";

    /// <summary>The text; null is taken as no text.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }
    /// <summary>Height of a line in world units.</summary>
    public float FontSize { get; set; } = 0.4f;
    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.Black;
    /// <summary>Horizontal alignment about the object.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>The box the text is laid out in, in world units, centred on the object.</summary>
    public Vector2 BoxSize { get; set; } = new(2f, 0.6f);

    /// <inheritdoc/>
    public override Bounds Bounds => QuadBounds(Owner, BoxSize, new Vector2(0.5f, 0.5f));
}

/// <summary>A 2D polygon collider: local points, tested through their world bounding box.</summary>
public sealed class PolygonCollider2D : Component
{
    /// <summary>The polygon's points in the object's local space; empty means a box around the object's sprite.</summary>
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();

    /// <summary>Sets the points to a rectangle of <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public PolygonCollider2D Box(Vector2 size, Vector2 center = default)
    {
        var h = size / 2;
        Points = new[] { center + new Vector2(-h.X, -h.Y), center + new Vector2(h.X, -h.Y), center + new Vector2(h.X, h.Y), center + new Vector2(-h.X, h.Y) };
        return this;
    }

    /// <summary>The axis-aligned world box of the transformed points.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Points.Length == 0)
            {
                var sr = Owner.GetComponent<SpriteRenderer>();
                return sr?.Bounds ?? new Bounds(Owner.Position, Owner.Position);
            }
            var m = Owner.LocalToWorld;
            var first = Vector3.Transform(new Vector3(Points[0], 0), m);
            Vector3 lo = first, hi = first;
            for (int i = 1; i < Points.Length; i++)
            {
                var w = Vector3.Transform(new Vector3(Points[i], 0), m);
                lo = Vector3.Min(lo, w);
                hi = Vector3.Max(hi, w);
            }
            return new Bounds(lo, hi);
        }
    }

    /// <inheritdoc/>
    protected override void OnCloned() => Points = (Vector2[])Points.Clone();
}
