/*
 * Passes the profile page's open, close, enter and input-field calls on to the profile object.
 */
namespace KagemiApp;

public sealed partial class AppManager
{
    public void OnProfileOpen() => profile.OnProfileOpen();
    public void OnProfileClose() => profile.OnProfileClose();
    public void OnProfileButtonEnter() => profile.OnProfileButtonEnter();
    public void UpdateProfileInputField() => profile.UpdateProfileInputField();
}
