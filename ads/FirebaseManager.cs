/*
 * Awake starts Run, which waits on the main loop for the dependency check and then for the fetch,
 * and hands the finished task to FetchComplete. That method records a failed task, then lets the
 * service's status decide whether ShowData stores the value. If the check finds the service
 * unavailable, the routine ends without fetching.
 */
using Revude.Engine;

namespace Revude;

/// <summary>
/// Fetches the remote game setting "Zorva" once and keeps its value in the preferences under
/// "Res"; "SS" says whether this run stored one, "GameOrderFromFirebase" that a fetch failed.
/// </summary>
public sealed class FirebaseManager : Component
{
    public const string ValueParameter = "Zorva";
    public const string StoredKey = "SS", ValueKey = "Res", FailedKey = "GameOrderFromFirebase";

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    protected override void Awake()
    {
        // Reset first, so a value left under "Res" by an earlier run is not taken for one fetched
        // in this run.
        World.Prefs.SetInt(StoredKey, 0);
        StartRoutine(Run());
    }

    System.Collections.IEnumerator Run()
    {
        var service = RemoteConfigService.Of(World);
        var check = service.CheckDependenciesAsync();
        yield return Wait.Until(() => check.IsCompleted);
        dependencyStatus = check.Result;
        if (dependencyStatus != DependencyStatus.Available) yield break;
        Log.Info("Remote config ready!");
        Log.Info("Fetching data...");
        // A zero expiry bypasses the service's cache, but a request already on its way is shared
        // rather than repeated.
        var fetch = service.FetchAsync(TimeSpan.Zero);
        // Polling IsCompleted does not rethrow a fault, so a failed fetch still reaches
        // FetchComplete.
        yield return Wait.Until(() => fetch.IsCompleted);
        FetchComplete(service, fetch);
    }

    void FetchComplete(RemoteConfigService service, Task fetch)
    {
        if (fetch.IsCanceled)
        {
            Log.Info("Fetch canceled.");
            World.Prefs.SetString(FailedKey, "Yes");
        }
        else if (fetch.IsFaulted)
        {
            Log.Info("Fetch encountered an error.");
            World.Prefs.SetString(FailedKey, "Yes");
        }
        else Log.Info("Fetch completed successfully!");

        var info = service.Info;
        // The task's outcome above only sets the failure key; storing depends on this status
        // alone.
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                return;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled) Log.Info("Fetch throttled until " + info.ThrottledEndTime);
                else if (info.LastFetchFailureReason == FetchFailureReason.Error) Log.Info("Fetch failed for unknown reason");
                return;
            case LastFetchStatus.Success:
                // The value is read at once, whatever the activation is still doing.
                service.ActivateAsync();
                // ActivateAsync swaps in the fetched values before it returns and only its answer
                // comes on a later frame, so ShowData already reads the new ones.
                ShowData(service);
                return;
        }
    }

    void ShowData(RemoteConfigService service)
    {
        var value = service.GetString(ValueParameter);
        Log.Info(value);
        // The value is written before the flag that announces it. A parameter the service lacks
        // arrives as an empty text and is stored the same way.
        World.Prefs.SetString(ValueKey, value);
        World.Prefs.SetInt(StoredKey, 1);
        Log.Info("All Data Get Success From Firebase");
    }
}
