using Drover.Engine;
using Drover.Platform.Analytics;

namespace Drover.Game.Shell;

/// <summary>Reports to analytics that the game has started, once its dependencies check out.</summary>
public sealed class Initialization : Behaviour
{
    protected override void Start()
    {
        var analytics = AnalyticsService.Of(Runtime);
        var log = Log;
        // The continuation may run off the main thread: it touches only the analytics service and the log.
        analytics.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.Result;
            if (status != DependencyStatus.Available)
            {
                log.Error($"Could not resolve all analytics dependencies: {status}");
                return;
            }
            _ = analytics.DefaultInstanceReady;
            log.Info("Dependicies Found");
            analytics.LogEvent("Game_Started");
        }, TaskContinuationOptions.ExecuteSynchronously);
    }
}
