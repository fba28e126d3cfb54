using BusGame.Engine;

namespace BusGame;

/// <summary>Checks, shortly after its object first becomes active, that the primary analytics service can work; logging never waits for it.</summary>
public sealed class AnalyticsBootstrap : Behaviour
{
    public const float CheckDelay = 1.3f;

    protected override void Awake() => Invoke(nameof(OnInit), CheckDelay);

    public void OnInit()
    {
        PrimaryAnalytics.CheckAndFixDependenciesAsync().ContinueWith(static t =>
        {
            // may run off the main thread: it only writes a log line
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.LogNotWritable;
            if (status != DependencyStatus.Available)
                Log.Error($"Could not resolve all {PrimaryAnalytics.ServiceName} dependencies: {status}");
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
