using KagemiServer.Accounts;
using KagemiServer.Benefits;
using KagemiServer.Content;
using KagemiServer.Infrastructure;
using KagemiServer.Linkage;
using KagemiServer.NaviLogs;
using KagemiServer.Notes;
using KagemiServer.Pages;
using KagemiServer.Swords;

namespace KagemiServer;

/// <summary>The server at a glance: what every request passes through, and which feature answers which address.</summary>
public static class Program
{
    /// <param name="args">
    /// The ASP.NET Core command line, such as --urls http://127.0.0.1:5090; any setting may be given as --name value.
    /// "maintenance on" or "maintenance off" first switches every server process on the database and exits.
    /// </param>
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "maintenance") return await SwitchMaintenanceAsync(args);
        RunningServer server;
        try
        {
            server = await ApiServer.StartAsync(ServerOptions.Load(args), alone: true, CancellationToken.None);
        }
        catch (ServerOptionsException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (AddressTakenException e)
        {
            Console.Error.WriteLine(e.Advice);
            return 3;
        }

        await using var running = server;
        Console.WriteLine($"KagemiServer listening on {server.BaseAddress}");
        server.Stopping.Register(() => Console.WriteLine("KagemiServer stopping: /readyz answers 503, requests under way are finished, new connections are refused."));
        await server.WaitForShutdownAsync();
        Console.WriteLine("KagemiServer stopped.");
        return 0;
    }

    private static async Task<int> SwitchMaintenanceAsync(string[] args)
    {
        if (args.Length < 2 || args[1] is not ("on" or "off"))
        {
            Console.Error.WriteLine("Write \"maintenance on\" or \"maintenance off\", then any settings as --name value.");
            return 2;
        }
        try
        {
            await ApiServer.SwitchMaintenanceAsync(ServerOptions.Load(args[2..]), args[1] == "on");
        }
        catch (ServerOptionsException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        Console.WriteLine(args[1] == "on"
            ? "Maintenance is on: within a second every server process on this database answers API calls with the maintenance status."
            : "Maintenance is off: within a second the API answers again (a process whose own maintenance setting is on stays in maintenance).");
        return 0;
    }

    internal static void Compose(WebApplication app)
    {
        var options = app.Services.GetRequiredService<ServerOptions>();

        // In this order: the balancer's health questions, which carry no credentials; one log entry per
        // request after them; version headers and nosniff on everything, then the build's credentials,
        // then the envelope for every refusal below, then the maintenance switch.
        var database = app.Services.GetRequiredService<Database>();
        app.UseHealthEndpoints(database);
        app.UseHttpLogging();
        app.UseVersionHeaders(options);
        app.UseNoSniff();
        app.UseBasicCredentials(options);
        app.UseApiErrors();
        app.UseMaintenanceSwitch(options, app.Services.GetRequiredService<MaintenanceSwitch>());

        var api = app.MapGroup("/api");
        api.MapAccounts();          // users, otid, login; and, signed in: logout, users/me, users/{user_code}
        api.MapLinkage();           // user-data-linkage (signed in) and its confirm (from the new device)

        var signedIn = api.MapGroup("").RequireSession();
        signedIn.MapSwords();       // master-swords, user-swords and the favourite toggle
        signedIn.MapBenefits();     // user-purchase-benefits: the vault
        signedIn.MapNotes();        // user-appreciation-notes and their photos
        signedIn.MapNaviLogs();     // user-navigation-mode-logs; a finished tour fills the vault

        app.MapPages();             // /front/...: news, exhibition and the legal pages; /media/... pictures
        app.MapContent();           // /asset-bundle/Android/...: the content catalog and its encrypted bundles
    }
}
