using Seamwright.Game.Shared;

namespace Seamwright.Game.Promo;

/// <summary>The analytics start-up: when its scene starts, the analytics service is started and sent one design event.</summary>
public sealed class AnalyticsScript : GameBehaviour
{
    public const string EventName = "eventName";
    public const float EventValue = 50;

    protected override void Start()
    {
        var analytics = Runtime.Services.Analytics;
        analytics.Initialize();
        analytics.DesignEvent(EventName, EventValue);
    }
}
