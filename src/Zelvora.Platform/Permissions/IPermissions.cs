namespace Zelvora.Platform.Permissions;

/// <summary>The platform's run-time permissions, by the names in <see cref="Permission"/>.</summary>
public interface IPermissions
{
    /// <summary>Whether the user has let the app use the permission's device.</summary>
    bool HasUserAuthorizedPermission(string permission);

    /// <summary>Asks the user for the permission and returns at once; the answer shows in <see cref="HasUserAuthorizedPermission"/> later.</summary>
    void RequestUserPermission(string permission);

    /// <summary>True while a request is waiting for the user's answer.</summary>
    bool IsAsking { get; }
}
