namespace KagemiApp;

public sealed partial class AppManager
{
    // Filled by the sign-in flow: network check, terms, then the sign-in task.
    private void OnTopButtonStart() { }
}
