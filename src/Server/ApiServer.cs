using KagemiServer.Infrastructure;
using KagemiServer.Linkage;
using KagemiServer.Notes;
using KagemiServer.Seed;
using KagemiServer.Swords;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpLogging;

namespace KagemiServer;

/// <summary>
/// Starts the server inside the calling process: the app hosts it this way on a free loopback port,
/// tests and the benchmark likewise. <c>dotnet run --project src/Server</c> goes through here too.
/// </summary>
public static class ApiServer
{
    /// <summary>Starts the server and returns once it listens; Address "http://127.0.0.1:0" takes a free port.</summary>
    public static RunningServer Start(ServerOptions options) => StartAsync(options).GetAwaiter().GetResult();

    /// <summary>
    /// Starts the server for a host that owns the process: only the options count, so the host's own
    /// settings and ASPNETCORE_ variables do not reconfigure the server inside it.
    /// </summary>
    public static Task<RunningServer> StartAsync(ServerOptions options, CancellationToken cancellation = default) =>
        StartAsync(options, alone: false, cancellation);

    /// <param name="alone">
    /// Run as its own program: Ctrl+C stops it, and the settings' host sections (urls, Kestrel,
    /// Logging) configure the host as in any ASP.NET Core server.
    /// </param>
    internal static async Task<RunningServer> StartAsync(ServerOptions options, bool alone, CancellationToken cancellation)
    {
        ThrowIfUnusable(options);

        var database = Database.Open(options);
        try
        {
            await Migrator.MigrateAsync(database);
            await SeedLoader.LoadIfEmptyAsync(database, options.SeedPath);
            var clock = new ServerClock(options.Clock);
            var photos = PhotoStore.Open(options, database, clock);
            await photos.RemoveUnknownAsync(database);
            var catalog = await CatalogList.LoadAsync(database);

            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
            {
                ApplicationName = typeof(ApiServer).Assembly.GetName().Name,
                ContentRootPath = options.BaseDirectory,
                EnvironmentName = Environments.Production,
            });
            // The settings are the only source: an appsettings.json or stray variables meant for another program do not count.
            builder.Configuration.Sources.Clear();
            if (alone) builder.Configuration.AddConfiguration(options.Configuration);
            builder.Configuration.AddInMemoryCollection();
            builder.Logging.ClearProviders();
            // Logging:Console:FormatterName "json" in the settings gives structured lines for a log collector.
            if (alone && !string.IsNullOrEmpty(options.Configuration["Logging:Console:FormatterName"])) builder.Logging.AddConsole();
            else builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
            // A failed start reaches the caller as its exception; the host's own report of it is a raw stack trace.
            builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
            if (!alone) builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
            // "address" is the server's own default; the operator's urls and ports, or Kestrel's endpoints, take its place.
            if (!alone || !HostListensElsewhere(options.Configuration)) builder.WebHost.UseUrls(options.Address);
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.AddServerHeader = false;
                k.Limits.MaxRequestBodySize = options.MaxRequestBytes;
            });
            // One entry per request with its method, path, status and time, at Information under
            // Microsoft.AspNetCore.HttpLogging; no headers or bodies, which hold credentials and photos.
            builder.Services.AddHttpLogging(h =>
            {
                h.LoggingFields = HttpLoggingFields.RequestMethod | HttpLoggingFields.RequestPath | HttpLoggingFields.ResponseStatusCode | HttpLoggingFields.Duration;
                h.CombineLogs = true;
            });
            // A stop (SIGTERM, Ctrl+C) lets the requests under way finish for this long before it cuts them.
            builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(30));
            builder.Services.Configure<FormOptions>(f => f.MultipartBodyLengthLimit = options.MaxRequestBytes);
            builder.Services
                .AddSingleton(options)
                .AddSingleton(database)
                .AddSingleton<MaintenanceSwitch>()
                .AddSingleton(photos)
                .AddSingleton(clock)
                .AddSingleton<PublicAddress>()
                .AddSingleton(catalog)
                .AddSingleton<PasswordHashing>()
                .AddSingleton<LinkageHandouts>();

            var app = builder.Build();
            Program.Compose(app);
            try
            {
                await app.StartAsync(cancellation);
            }
            catch (IOException e) when (e.InnerException is AddressInUseException)
            {
                await app.DisposeAsync();
                throw new AddressTakenException(e.Message, e);
            }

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

    /// <summary>Turns the maintenance switch of the database the options name, for every server process on it.</summary>
    public static async Task SwitchMaintenanceAsync(ServerOptions options, bool on)
    {
        ThrowIfUnusable(options);
        using var database = Database.Open(options);
        await Migrator.MigrateAsync(database);
        await MaintenanceSwitch.SetAsync(database, on);
    }

    private static void ThrowIfUnusable(ServerOptions options)
    {
        var problems = options.Problems();
        if (problems.Count > 0)
            throw new ServerOptionsException("The server options cannot be used:\n- " + string.Join("\n- ", problems));
    }

    private static bool HostListensElsewhere(IConfiguration host) =>
        !string.IsNullOrEmpty(host["urls"]) || !string.IsNullOrEmpty(host["http_ports"]) || !string.IsNullOrEmpty(host["https_ports"])
        || host.GetSection("Kestrel:Endpoints").GetChildren().Any();
}
