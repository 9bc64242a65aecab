namespace Busline.Engine.Sdk;

/// <summary>The outcome of the analytics service's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>Checks, and where it can fixes, what the analytics service needs on this device.</summary>
public interface IAnalyticsDependencies
{
    /// <summary>Completes on a worker thread, as the phone's check does.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}

/// <summary>Our analytics service writes to the data folder and needs nothing else: it reports what the settings say.</summary>
public sealed class LocalAnalyticsDependencies(DependencyStatus status) : IAnalyticsDependencies
{
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => status);
}
