namespace KagemiServer.NaviLogs;

/// <summary>The body of POST /api/user-navigation-mode-logs.</summary>
internal sealed class NavigationLogRequest
{
    public long MasterSwordId { get; set; }
}
