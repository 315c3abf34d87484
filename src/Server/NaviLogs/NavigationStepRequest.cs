namespace KagemiServer.NaviLogs;

/// <summary>The body of PUT /api/user-navigation-mode-logs/{id}: the node reached.</summary>
internal sealed class NavigationStepRequest
{
    public int Step { get; set; }
}
