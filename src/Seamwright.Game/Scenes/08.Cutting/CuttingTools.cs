using System.Numerics;
using Seamwright.Engine;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Workshop;

/// <summary>
/// The chalk, the scissors and their buttons, shared by the two cutting scenes. Each tool's object sits at its working
/// point (the chalk's tip, the blades near their tips), and its collider is a generous box round that point,
/// so a rough drag still meets the dots and the box does not move when the scissors turn.
/// </summary>
public static class CuttingTools
{
    /// <summary>The cutting scenes' camera: closer than the shop rooms' 5.4.</summary>
    public const float CameraSize = 4.6f;

    /// <summary>
    /// What a tall window's camera comes close to in both scenes: the cloth, the pieces sliding off it and the tools at
    /// rest; the mat's ends go beyond the window's sides.
    /// </summary>
    public static readonly RectF TallFocus = new(-4.2f, -3.3f, 9.4f, 6.3f);

    /// <summary>Where the tools wait until called: to the right, beyond even a 32:9 window's edge, at their rests' heights.</summary>
    public static readonly Vector3 ChalkWaiting = new(18f, -2.26f, 0), ScissorsWaiting = new(18f, -1.84f, 0);

    /// <summary>Where each tool comes to rest when its button brings it on, in both scenes.</summary>
    public static readonly Vector3 ChalkRest = new(3.16f, -2.26f, 0), ScissorsRest = new(3.22f, -1.84f, 0);

    /// <summary>Where a tool jumps off to when its pass is complete.</summary>
    public static readonly Vector3 ExitPoint = new(4.44f, -6.3f, 0);

    public const float ChalkScale = 0.8f;
    public const float ScissorsScale = 0.75f;
    public static readonly Vector2 ChalkReach = new(0.75f, 0.75f);
    public static readonly Vector2 ScissorsReach = new(0.85f, 0.85f);
    // from the working point down to the screw, in the scissors' own units
    private const float ScrewBelowTip = 1.4f;

    public static SceneObject Chalk(SceneBuilder b, Vector3 at)
    {
        var chalk = b.Sprite("calk", "tool_chalk", at, 30, scale: ChalkScale);
        chalk.AddComponent<PolygonCollider2D>().Box(ChalkReach / ChalkScale);
        return chalk;
    }

    /// <summary>The scissors; their animator snips the blades and is switched off until they are picked up.</summary>
    public static SceneObject Scissors(SceneBuilder b, Vector3 at)
    {
        var scissors = b.Empty("scissor", null, at);
        scissors.LocalScale = new Vector3(ScissorsScale, ScissorsScale, 1);
        scissors.AddComponent<PolygonCollider2D>().Box(ScissorsReach / ScissorsScale);
        var a = b.Sprite("BladeA", "tool_scissors_blade_a", new Vector3(0, -ScrewBelowTip, 0), 31, scissors);
        var c = b.Sprite("BladeB", "tool_scissors_blade_b", new Vector3(0, -ScrewBelowTip, 0), 32, scissors);
        var snip = scissors.AddComponent<Animator>()
            .With(new Oscillation(a, OscillationChannel.RotationZ, 11f, 3.2f))
            .With(new Oscillation(c, OscillationChannel.RotationZ, 11f, 3.2f, 0.5f));
        snip.Enabled = false;
        return scissors;
    }

    /// <summary>A big round button showing the tool it brings on; it bounces gently while it waits.</summary>
    public static SceneObject Button(SceneBuilder b, SceneObject canvas, string name, string colour, string art, Vector2 at, Action onClick, bool shown)
    {
        var button = b.Button(name, canvas, colour, at, new Vector2(230, 230), onClick);
        var picture = b.Image("Tool", button.Owner, art, new Vector2(0, 6), new Vector2(150, 150));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        button.Owner.AddComponent<Animator>().With(new Oscillation(button.Owner, OscillationChannel.Scale, 0.05f, 1.3f));
        button.Owner.SetActive(shown);
        return button.Owner;
    }

    public static SceneObject Indicator(SceneBuilder b)
    {
        var indicator = b.Sprite("indicator", "indicator", Vector3.Zero, 250, scale: 0.9f);
        indicator.SetActive(false);
        return indicator;
    }

    public static ParticleEffect Firework(SceneBuilder b) => Effects.Firework(b, b.Empty("Effects"), "fireworkPS");

    /// <summary>The loop clips of the tools.</summary>
    public static (Engine.Rendering.SoundClip Chalk, Engine.Rendering.SoundClip Scissors) Loops(SceneBuilder b) => (b.Clip("calkSound"), b.Clip("scissorLoop"));
}
