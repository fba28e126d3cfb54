using BusGame.Engine;

namespace BusGame;

#pragma warning disable CS8981 // the behaviour keeps its design's lower-case name
/// <summary>Sends the two fixed custom events once, when its object first becomes active.</summary>
public sealed class analyticssender : Behaviour
#pragma warning restore CS8981
{
    protected override void Awake()
    {
        var result = SecondaryAnalytics.CustomEvent(AnalyticsEvents.Location, Transform.Position);
        Log.Info("result:" + result);
        var state = SecondaryAnalytics.CustomEvent(AnalyticsEvents.PlayerState, new Dictionary<string, object?> { ["Health"] = 57, ["Speed"] = 5 });
        Log.Info(state.ToString());
    }
}
