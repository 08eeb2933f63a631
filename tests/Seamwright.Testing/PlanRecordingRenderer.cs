using Seamwright.Engine.Rendering;

namespace Seamwright.Engine.Testing;

/// <summary>
/// A renderer that draws nothing and keeps what it was asked to ready: each scene's plan, each plan made ahead, and
/// a number of pictures it says it still waits for (set by the test).
/// </summary>
public sealed class PlanRecordingRenderer : IRenderer
{
    private readonly NullRenderer _inner = new();

    /// <summary>Every <see cref="Ready"/> call, in order: a copy of the plan and whether it began a scene.</summary>
    public List<(Dictionary<Texture, float> Plan, bool NewScene)> Readied { get; } = new();

    /// <summary>Every <see cref="ReadyAhead"/> call's plan, in order.</summary>
    public List<Dictionary<Texture, float>> Ahead { get; } = new();

    /// <summary>The time each <see cref="TakeReadied"/> call was given, in order.</summary>
    public List<TimeSpan> Budgets { get; } = new();

    /// <summary>What <see cref="TakeReadied"/> reports as still on its way.</summary>
    public int Waiting { get; set; }

    /// <summary>The plan the latest scene change asked for.</summary>
    public Dictionary<Texture, float> LastScene => Readied.Last(r => r.NewScene).Plan;

    /// <inheritdoc/>
    public int DrawCalls => _inner.DrawCalls;
    /// <inheritdoc/>
    public void PrepareTextures(IReadOnlyCollection<Texture> textures, float screenPixelsPerArtPixel, IReadOnlyDictionary<Texture, float>? drawScales = null) { }
    /// <inheritdoc/>
    public void Ready(IReadOnlyDictionary<Texture, float> scales, bool newScene) => Readied.Add((new Dictionary<Texture, float>(scales), newScene));
    /// <inheritdoc/>
    public void ReadyAhead(IReadOnlyDictionary<Texture, float> scales) => Ahead.Add(new Dictionary<Texture, float>(scales));
    /// <inheritdoc/>
    public int TakeReadied(TimeSpan budget, bool settled)
    {
        Budgets.Add(budget);
        return Waiting;
    }
    /// <inheritdoc/>
    public void BeginFrame(Color clearColor) => _inner.BeginFrame(clearColor);
    /// <inheritdoc/>
    public void DrawSprite(in SpriteDraw draw) => _inner.DrawSprite(draw);
    /// <inheritdoc/>
    public void DrawText(in TextDraw draw) => _inner.DrawText(draw);
    /// <inheritdoc/>
    public void DrawRect(RectF rect, Color color) => _inner.DrawRect(rect, color);
    /// <inheritdoc/>
    public void EndFrame() => _inner.EndFrame();
    /// <inheritdoc/>
    public float MeasureText(string text, float fontSize) => _inner.MeasureText(text, fontSize);
}
