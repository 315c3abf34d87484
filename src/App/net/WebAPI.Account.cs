namespace KagemiApp.Networking;

// The account endpoints: the anonymous account, the one-time id, sign-in, the user's own record,
// the nickname, and moving the account to another device.
public sealed partial class WebAPI
{
    /// <summary>Creates the anonymous account; the callback receives the result with the new user code.</summary>
    public void Users(Action<Networking.Users.Result?>? callback) =>
        Call<Networking.Users.Response, Networking.Users.Result>(
            done => WebRequest.Post(Fixed(Networking.Users.API), WireJson.Write(new Networking.Users.Request()), done),
            4000, 4001, r => callback?.Invoke(r), () => callback?.Invoke(null));

    /// <summary>Changes the nickname of <paramref name="user_code"/>; an absent code leaves the last segment empty.</summary>
    public void UsersUserCode(string? user_code, string birthday, int language, string nickname, Action<bool>? callback)
    {
        var body = new Networking.UsersUserCode.Request { birthday = birthday, language = language, nickname = nickname };
        Call<Networking.UsersUserCode.Response, Networking.UsersUserCode.Result>(
            done => WebRequest.Put(WithPath(Networking.UsersUserCode.API, ("user_code", user_code ?? "")), WireJson.Write(body), done),
            4002, 4003, _ => callback?.Invoke(true), () => callback?.Invoke(false));
    }

    /// <summary>Issues a one-time id for the next sign-in; the callback receives its text.</summary>
    public void OneTimeId(Action<string?>? callback) =>
        Call<Networking.OneTimeId.Response, Networking.OneTimeId.Result>(
            done => WebRequest.Post(Fixed(Networking.OneTimeId.API), WireJson.Write(new Networking.OneTimeId.Request()), done),
            4004, 4005, r => callback?.Invoke(r.otid), () => callback?.Invoke(null));

    /// <summary>
    /// Has the server issue the id and password that move this account to another device, then
    /// fetches them (a second request with its own codes) for the callback.
    /// </summary>
    public void PostUserDataLinkage(Action<UserDataLinkage.Result?>? callback) =>
        Call<UserDataLinkage.Response, UserDataLinkage.Result>(
            done => WebRequest.Post(Fixed(UserDataLinkage.API), WireJson.Write(new UserDataLinkage.Request()), done),
            4006, 4007, _ => GetUserDataLinkage(callback), () => callback?.Invoke(null));

    private void GetUserDataLinkage(Action<UserDataLinkage.Result?>? callback) =>
        Call<UserDataLinkage.Response, UserDataLinkage.Result>(
            done => WebRequest.Get(Fixed(UserDataLinkage.API), done),
            4008, 4009, r => callback?.Invoke(r), () => callback?.Invoke(null));

    /// <summary>
    /// Takes over the account whose id and password were typed. A refusal shows no dialog: the page
    /// says so itself. A reply that cannot be judged shows the server error with the call's one code.
    /// When the server refuses because of too many attempts, <paramref name="throttled"/> (if given)
    /// receives the seconds it asked to wait (0 when it named none) in place of the callback.
    /// </summary>
    public void UserDataLinkageConfirm(string user_code, string data_linkage_password, Action<Networking.UserDataLinkageConfirm.Result?>? callback,
        Action<int>? throttled = null)
    {
        var body = new Networking.UserDataLinkageConfirm.Request { user_code = user_code ?? "", data_linkage_password = data_linkage_password ?? "" };
        WebResponse? reply = null;
        Call<Networking.UserDataLinkageConfirm.Response, Networking.UserDataLinkageConfirm.Result>(
            done => WebRequest.Post(Fixed(Networking.UserDataLinkageConfirm.API), WireJson.Write(body), www =>
            {
                reply = www;
                done(www);
            }),
            4010, 4010, r => callback?.Invoke(r), () =>
            {
                if (throttled != null && reply is { responseCode: 429 }) throttled(reply.retryAfter);
                else callback?.Invoke(null);
            }, resultDialog: false);
    }

    /// <summary>Signs in with the user code and one-time id, and the device facts recorded on the first start.</summary>
    public void Login(string user_code, string otid, Action<Networking.Login.Result?>? callback)
    {
        var user = JsonFileManager<UserDataManager>.Instance;
        var body = new Networking.Login.Request
        {
            user_code = user_code ?? "",
            otid = otid ?? "",
            language = user.Language ?? "",
            os = user.OS ?? "",
            terminal = user.DeviceName + "/" + user.DeviceModel,
        };
        Call<Networking.Login.Response, Networking.Login.Result>(
            done => WebRequest.Post(Fixed(Networking.Login.API), WireJson.Write(body), done),
            4012, 4013, r => callback?.Invoke(r), () => callback?.Invoke(null));
    }

    public void Logout(Action<bool>? callback) =>
        Call<Networking.Logout.Response, Networking.Logout.Result>(
            done => WebRequest.Delete(Fixed(Networking.Logout.API), done),
            4014, 4015, _ => callback?.Invoke(true), () => callback?.Invoke(false));

    /// <summary>The signed-in user's own record; its <c>user_sword</c> is none when no sword is chosen.</summary>
    public void UsersMe(Action<Networking.UsersMe.Result?>? callback) =>
        Call<Networking.UsersMe.Response, Networking.UsersMe.Result>(
            done => WebRequest.Get(Fixed(Networking.UsersMe.API), done),
            4034, 4035, r => callback?.Invoke(r), () => callback?.Invoke(null));
}
