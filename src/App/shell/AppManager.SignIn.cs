namespace KagemiApp;

public sealed partial class AppManager
{
    /// <summary>The start button: network check, the terms on the first start, then the sign-in.</summary>
    public void OnTopButtonStart() => top.OnTopButtonStart();

    /// <summary>Starts the sign-in as the long task; the terms page calls it once the terms are agreed.</summary>
    public void UserAuthenticate() => top.UserAuthenticate();
}
