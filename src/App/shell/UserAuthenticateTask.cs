using KagemiApp.Networking;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// One run of the sign-in: the account on the first start, a one-time id, the content catalog, the
/// login and the user's own record. Replies only move <see cref="PhasedTask.phase"/>; the task itself
/// starts the next call.
/// </summary>
internal sealed class UserAuthenticateTask(AppManager app, CanvasGroup? page, Action<bool> callback) : PhasedTask(page, callback)
{
    public const int Begin = 0;
    public const int CreateUser = 1;
    public const int OneTimeId = 2;
    public const int ContentCatalog = 3;
    public const int Login = 4;
    public const int UsersMe = 5;

    private bool isReviewLogin;

    protected override void Reset()
    {
        phase = Begin;
        isReviewLogin = false;
    }

    protected override bool Step()
    {
        var user = AppManager.UserDataManager!;
        switch (phase)
        {
            case Begin:
                phase = string.IsNullOrEmpty(user.UserCode) ? CreateUser : OneTimeId;
                return true;
            case CreateUser:
                phase = Waiting;
                new WebAPI().Users(result =>
                {
                    // The first reply that moved the app to the review server was answered by the
                    // production one: its account is thrown away and made again over there.
                    if (ReRoute()) phase = Begin;
                    else if (result?.user is { } created)
                    {
                        user.SetUserCode(created.user_code);
                        phase = OneTimeId;
                    }
                    else phase = Failed;
                });
                return true;
            case OneTimeId:
                phase = Waiting;
                new WebAPI().OneTimeId(id =>
                {
                    if (ReRoute()) phase = OneTimeId;
                    else if (string.IsNullOrEmpty(id)) phase = Failed;
                    else
                    {
                        user.SetOneTimeId(id);
                        phase = ContentCatalog;
                    }
                });
                return true;
            case ContentCatalog:
                phase = Waiting;
                AssetLoader.LoadContentCatalog(WebAPI.URL_CONTENT_CATALOG, ok => phase = ok ? Login : Failed);
                return true;
            case Login:
                var userCode = user.UserCode;
                var otid = user.OneTimeId;
                phase = Waiting;
                new WebAPI().Login(userCode, otid, result =>
                {
                    if (result == null)
                    {
                        phase = Failed;
                        return;
                    }
                    user.SetUserCode(result.user_code);
                    user.SetUserName(result.nickname);
                    phase = UsersMe;
                });
                return true;
            case UsersMe:
                phase = Waiting;
                new WebAPI().UsersMe(result =>
                {
                    if (result == null)
                    {
                        phase = Failed;
                        return;
                    }
                    // Without a chosen sword there is no sword record to read: the local choice is cleared.
                    var chosen = result.user_sword;
                    app.OnInfoToggleMyExhibition(chosen?.master_sword, chosen != null, false);
                    phase = Succeeded;
                });
                return true;
            default:
                return false;
        }
    }

    private bool ReRoute()
    {
        if (!WebAPI.ReviewVersion || isReviewLogin) return false;
        isReviewLogin = true;
        return true;
    }
}
