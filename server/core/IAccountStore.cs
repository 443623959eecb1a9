namespace Pivra.Server.Core;

/// <summary>
/// Where accounts are kept. Each call may finish later, on another thread: its caller continues
/// where it awaited (the server's loop). A call that cannot be stored fails with
/// <see cref="StorageUnavailableException"/> and changes nothing.
/// </summary>
internal interface IAccountStore
{
    ValueTask<Account?> FindByDeviceAsync(string deviceId);

    ValueTask<Account?> FindAsync(long id);

    /// <summary>Creates the account of a device; an empty nickname becomes "Guest" and the new id.</summary>
    ValueTask<Account> CreateAsync(string deviceId, string nickname, byte[] tokenHash, long chips);

    /// <summary>Records a login, and the nickname the player gave with it.</summary>
    ValueTask RecordLoginAsync(long id, string nickname);
}
