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
    /// <param name="args">The ASP.NET Core command line, such as --urls http://127.0.0.1:5090; any setting may be given as --name value.</param>
    public static async Task<int> Main(string[] args)
    {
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
        await server.WaitForShutdownAsync();
        return 0;
    }

    internal static void Compose(WebApplication app)
    {
        var options = app.Services.GetRequiredService<ServerOptions>();

        // In this order: version headers and nosniff on everything, then the build's credentials, then the
        // envelope for every refusal below, then the maintenance switch.
        app.UseVersionHeaders(options);
        app.UseNoSniff();
        app.UseBasicCredentials(options);
        app.UseApiErrors();
        app.UseMaintenanceSwitch(options);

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
