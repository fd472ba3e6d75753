using System.Text.Json;
using Drover.Engine;

namespace Drover.Platform.Analytics;

public enum DependencyStatus { Available, UnavailableMissing, UnavailablePermission, UnavailableOther }

/// <summary>
/// Our analytics service: events land as JSON lines (name and UTC time) in an events file in the data folder.
/// The dependency check runs off the main thread; its task completes on the main thread, in the frame's slot for
/// background services, on the first frame 0.1 s after the request. A file probe is done long before that, so
/// the main thread does not wait for it, and a scripted run that outpaces the clock still gets its answer on the
/// same frame every time.
/// </summary>
public sealed class AnalyticsService : IBackgroundService
{
    public const string EventsFileName = "analytics-events.jsonl";

    readonly Runtime runtime;
    readonly object gate = new();
    readonly List<string> sent = new();
    Task<DependencyStatus>? check;
    TaskCompletionSource<DependencyStatus>? answer;
    double answerAt;
    bool ready;

    /// <summary>Real seconds between the request and its answer.</summary>
    public const double AnswerDelay = 0.1;

    AnalyticsService(Runtime runtime)
    {
        this.runtime = runtime;
        EventsPath = runtime.DataDirectory is null ? null : Path.Combine(runtime.DataDirectory, EventsFileName);
    }

    public static AnalyticsService Of(Runtime runtime) => runtime.GetService(static r => new AnalyticsService(r));

    public string? EventsPath { get; set; }

    /// <summary>Checks that events can be written; answers on a later frame.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var path = EventsPath;
        var log = runtime.Log;
        check = Task.Run(() => Probe(path, log));
        answer = new TaskCompletionSource<DependencyStatus>();
        answerAt = runtime.Time.realtimeSinceStartup + AnswerDelay;
        runtime.AddBackgroundService(this);
        return answer.Task;
    }

    static DependencyStatus Probe(string? path, GameLog log)
    {
        if (path is null) return DependencyStatus.UnavailableMissing;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A pipe or a folder in the file's place is moved aside; events start a new file.
            var facts = SafeFile.Inspect(path);
            if (SafeFile.SetAside(path) is string aside) log.Error($"the analytics events file {path} is {facts.KindName}, not a file; moved it to {aside}");
            using var f = SafeFile.OpenAppend(path, out var refusal);
            if (f is null)
            {
                log.Error($"analytics events cannot be written to {path} ({refusal})");
                return DependencyStatus.UnavailableOther;
            }
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException) { return DependencyStatus.UnavailablePermission; }
        catch (IOException) { return DependencyStatus.UnavailableOther; }
    }

    /// <summary>Waits until the running check has finished (for tests; never in a frame).</summary>
    public bool WaitForCheck(TimeSpan timeout) => check is not { } c || c.Wait(timeout);

    /// <summary>Completes the check once its answer is due; a check still running then is waited for a moment.</summary>
    public void Deliver()
    {
        if (check is null || answer is null || runtime.Time.realtimeSinceStartup < answerAt) return;
        if (!check.IsCompleted && Task.WaitAny(new Task[] { check }, 2000) < 0) return;
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        var a = answer;
        check = null;
        answer = null;
        lock (gate) ready = status == DependencyStatus.Available;
        a.SetResult(status);
    }

    /// <summary>The default app instance: there is one, and it is ready once the check has passed.</summary>
    public bool DefaultInstanceReady { get { lock (gate) return ready; } }

    /// <summary>Logs an event by name without parameters.</summary>
    public void LogEvent(string name)
    {
        lock (gate)
        {
            if (!ready) { runtime.Log.Error($"analytics event '{name}' dropped: the service is not ready"); return; }
            sent.Add(name);
            if (EventsPath is null) return;
            var line = JsonSerializer.Serialize(new AnalyticsEvent(name, DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ")), PlatformJson.Default.AnalyticsEvent);
            try
            {
                using var f = SafeFile.OpenAppend(EventsPath, out var refusal) ?? throw new IOException(refusal);
                f.Write(System.Text.Encoding.UTF8.GetBytes(line + "\n"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { runtime.Log.Error($"analytics event '{name}' not written: {e.Message}"); }
        }
    }

    /// <summary>Names of events sent since the last call.</summary>
    public List<string> TakeSent()
    {
        lock (gate)
        {
            var copy = new List<string>(sent);
            sent.Clear();
            return copy;
        }
    }

    internal sealed record AnalyticsEvent(string @event, string time);
}
