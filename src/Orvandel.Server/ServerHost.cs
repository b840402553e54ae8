using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Orvandel.Server;

/// <summary>A server started in this process on a free loopback port, for the load test and the tests.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    private readonly WebApplication app;
    public Uri BaseAddress { get; }
    public ServerDatabase Database { get; }

    private ServerHost(WebApplication app, ServerDatabase db, Uri address)
    {
        this.app = app;
        Database = db;
        BaseAddress = address;
    }

    /// <summary>Migrates <paramref name="db"/> and listens on 127.0.0.1 on a port the system picks.</summary>
    public static async Task<ServerHost> StartOnLoopback(ServerDatabase db, TimeProvider time, ServerSettings? settings = null)
    {
        settings ??= new ServerSettings();
        settings.urls = ["http://127.0.0.1:0"];
        await db.Migrate(time.GetUtcNow().ToUnixTimeMilliseconds());
        var app = ServerApp.Build(db, settings, time);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ServerHost(app, db, new Uri(address.EndsWith('/') ? address : address + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
