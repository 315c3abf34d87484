using KagemiServer.Infrastructure;
using KagemiServer.Linkage;
using KagemiServer.Notes;
using KagemiServer.Seed;
using KagemiServer.Swords;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace KagemiServer;

/// <summary>
/// Starts the server inside the calling process: the app hosts it this way on a free loopback port,
/// tests and the benchmark likewise. <c>dotnet run --project src/Server</c> goes through here too.
/// </summary>
public static class ApiServer
{
    /// <summary>Starts the server and returns once it listens; Address "http://127.0.0.1:0" takes a free port.</summary>
    public static RunningServer Start(ServerOptions options) => StartAsync(options).GetAwaiter().GetResult();

    public static Task<RunningServer> StartAsync(ServerOptions options, CancellationToken cancellation = default) =>
        StartAsync(options, ownsConsole: false, cancellation);

    internal static async Task<RunningServer> StartAsync(ServerOptions options, bool ownsConsole, CancellationToken cancellation)
    {
        var problems = options.Problems();
        if (problems.Count > 0)
            throw new ServerOptionsException("The server options cannot be used:\n- " + string.Join("\n- ", problems));

        var database = new Database(options.DatabasePath);
        try
        {
            await Migrator.MigrateAsync(database);
            await SeedLoader.LoadIfEmptyAsync(database, options.SeedPath);
            var photos = new PhotoFolder(options.PhotoDirectory);
            photos.RemoveUnknown(database);

            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
            {
                ApplicationName = typeof(ApiServer).Assembly.GetName().Name,
                ContentRootPath = options.BaseDirectory,
                EnvironmentName = Environments.Production,
            });
            // Only our own settings count: a host's appsettings.json or ASPNETCORE_ variables must not reconfigure us.
            builder.Configuration.Sources.Clear();
            builder.Configuration.AddInMemoryCollection();
            builder.Logging.ClearProviders();
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
            if (!ownsConsole) builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
            builder.WebHost.UseUrls(options.Address);
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.AddServerHeader = false;
                k.Limits.MaxRequestBodySize = options.MaxRequestBytes;
            });
            builder.Services.Configure<FormOptions>(f => f.MultipartBodyLengthLimit = options.MaxRequestBytes);
            builder.Services
                .AddSingleton(options)
                .AddSingleton(database)
                .AddSingleton(photos)
                .AddSingleton(new ServerClock(options.Clock))
                .AddSingleton<PublicAddress>()
                .AddSingleton<CatalogList>()
                .AddSingleton<LinkageThrottle>()
                .AddSingleton<LinkageHandouts>();

            var app = builder.Build();
            Program.Compose(app);
            await app.StartAsync(cancellation);

            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            app.Services.GetRequiredService<PublicAddress>().Set(options.PublicBaseUrl.Length > 0 ? options.PublicBaseUrl : bound);
            return new RunningServer(app, database, new Uri(bound));
        }
        catch
        {
            database.Dispose();
            throw;
        }
    }
}
