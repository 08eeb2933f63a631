using Seamwright.Engine.Services;

namespace Seamwright.Engine.Testing;

/// <summary>An analytics service that records what the game sent it.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    /// <summary>How many times <see cref="Initialize"/> was called.</summary>
    public int InitializeCount { get; private set; }

    /// <summary>The design events received, in order.</summary>
    public List<(string EventId, float Value)> Events { get; } = new();

    /// <inheritdoc />
    public void Initialize() => InitializeCount++;

    /// <inheritdoc />
    public void DesignEvent(string eventId, float value) => Events.Add((eventId, value));
}
