namespace KagemiApp;

public sealed partial class AppManager
{
    public void OnProfileOpen() => profile.OnProfileOpen();
    public void OnProfileClose() => profile.OnProfileClose();
}
