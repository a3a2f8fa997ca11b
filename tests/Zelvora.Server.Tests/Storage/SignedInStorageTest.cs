namespace Zelvora.Server.Tests.Storage;

/// <summary>A storage server of its own for each test, with one user signed in; its data goes with it.</summary>
public abstract class SignedInStorageTest : IAsyncLifetime
{
    // A test may restart it on the same data folder.
    protected StorageServer Server { get; set; } = null!;

    protected string Token { get; private set; } = "";

    public async Task InitializeAsync()
    {
        Server = await StorageServer.StartAsync();
        Token = await Server.SignInAsync();
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Server.DeleteData();
    }
}
