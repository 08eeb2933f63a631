using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;

namespace Seamwright.Game.Shared;

/// <summary>The house particle effects: the sparkle of a good choice and the firework of a finished step.</summary>
public static class Effects
{
    /// <summary>A short burst of twinkles and stars, for a tap on the right thing.</summary>
    public static ParticleEffect Sparkle(SceneBuilder b, SceneObject on)
    {
        var pe = on.AddComponent<ParticleEffect>();
        pe.Sprites = new[] { b.Art("sparkle"), b.Art("star_particle") };
        pe.Colors = new[] { Palette.White, Palette.Sunflower, Palette.Bubblegum, Palette.Sky };
        pe.Burst = 18;
        pe.Duration = 0.1f;
        pe.Lifetime = new Vector2(0.45f, 0.9f);
        pe.Speed = new Vector2(1.5f, 3.5f);
        pe.Gravity = 1.5f;
        pe.StartSize = new Vector2(0.18f, 0.36f);
        pe.EndSizeFactor = 0.1f;
        pe.SortingOrder = 300;
        return pe;
    }

    /// <summary>A firework: a ring of glowing sparks and confetti that falls, for a finished stage.</summary>
    public static ParticleEffect Firework(SceneBuilder b, SceneObject parent, string name)
    {
        var o = b.Empty(name, parent);
        var pe = o.AddComponent<ParticleEffect>();
        pe.Sprites = new[] { b.Art("firework_spark"), b.Art("confetti"), b.Art("star_particle"), b.Art("confetti") };
        pe.Colors = Palette.Party;
        pe.Burst = 70;
        pe.MaxParticles = 160;
        pe.Duration = 0.1f;
        pe.Lifetime = new Vector2(0.9f, 1.6f);
        pe.Speed = new Vector2(2.5f, 6.5f);
        pe.Gravity = 5f;
        pe.StartSize = new Vector2(0.16f, 0.34f);
        pe.EndSizeFactor = 0.5f;
        pe.SpinRange = new Vector2(-360, 360);
        pe.SortingOrder = 400;
        return pe;
    }
}
