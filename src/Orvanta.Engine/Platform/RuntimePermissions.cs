namespace Orvanta.Engine;

/// <summary>The phone's runtime permissions: ask whether one is granted, and request it (the answer comes later).</summary>
public interface IRuntimePermissions
{
    bool HasUserAuthorizedPermission(string permission);
    void RequestUserPermission(string permission);
}

/// <summary>The desktop standing in for the phone: every permission is granted, and requests are only noted.</summary>
public sealed class GrantedPermissions : IRuntimePermissions
{
    private readonly List<string> _requested = new();

    /// <summary>The permissions asked for, in order.</summary>
    public IReadOnlyList<string> Requested => _requested;
    /// <summary>Permissions to answer "not granted" for (tests).</summary>
    public HashSet<string> Refused { get; } = new();

    public bool HasUserAuthorizedPermission(string permission) => !Refused.Contains(permission);

    public void RequestUserPermission(string permission) => _requested.Add(permission);
}
