namespace Tessara.Server.Tests.Support;

/// <summary>One server per backend for a test class, started when first asked for and stopped after the class.</summary>
public class ServerFixture : IAsyncLifetime
{
    private readonly Dictionary<Backend, Task<TestServer>> servers = [];
    private readonly Lock gate = new();

    public Task<TestServer> For(Backend backend)
    {
        lock (gate)
        {
            if (!servers.TryGetValue(backend, out var server))
                servers[backend] = server = TestServer.StartAsync(backend, Configure);
            return server;
        }
    }

    /// <summary>Changes the options of this fixture's servers.</summary>
    protected virtual void Configure(ServerOptions options)
    {
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var server in servers.Values)
        {
            if (server.IsCompletedSuccessfully)
                await (await server).DisposeAsync();
        }
    }
}
