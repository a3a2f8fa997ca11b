namespace Zelvora.Server.Partner;

/// <summary>
/// Storage keeps one owner id per object. Users own theirs under their positive ids; a partner installation owns
/// its answers under its guest id negated, so the two can never be taken for each other.
/// </summary>
internal static class GuestOwners
{
    public static int OwnerId(int guestId) => -guestId;
}
