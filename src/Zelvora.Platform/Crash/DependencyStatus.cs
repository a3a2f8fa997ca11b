namespace Zelvora.Platform.Crash;

/// <summary>The outcome of the crash reporter's readiness check; only <see cref="Available"/> lets reporting start.</summary>
public enum DependencyStatus
{
    Available,

    /// <summary>No intake address is configured.</summary>
    UnavailableMissing,

    /// <summary>The intake address is not one the reporter can use.</summary>
    UnavailableInvalid,

    /// <summary>The local queue folder cannot be written.</summary>
    UnavailablePermission,

    UnavailableOther,
}
