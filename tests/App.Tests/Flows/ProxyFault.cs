namespace KagemiApp.Tests.Flows;

/// <summary>What the recording proxy does to one request instead of passing the server's reply on unchanged.</summary>
public enum ProxyFault
{
    None,
    /// <summary>The request fails in transport: an HTTP error without a body.</summary>
    Drop,
    /// <summary>The server's reply becomes an error envelope with result status 999.</summary>
    Refuse,
    /// <summary>The reply says the app is below the minimum version.</summary>
    OldApp,
    /// <summary>The reply says the production server runs an older version than the app, which sends the app to review.</summary>
    NewerApp,
}
