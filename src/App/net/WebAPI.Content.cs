namespace KagemiApp.Networking;

// The content endpoints: the catalog and its details, the user's swords, the chosen exhibition,
// the vault, and how far a guided tour went.
public sealed partial class WebAPI
{
    /// <summary>The catalog; the callback receives its sword list.</summary>
    public void MasterSwords(Action<MasterSword[]?>? callback) =>
        Call<Networking.MasterSwords.Response, Networking.MasterSwords.Result>(
            done => WebRequest.Get(Fixed(Networking.MasterSwords.API), done),
            4016, 4017, r => callback?.Invoke(r.master_swords), () => callback?.Invoke(null));

    /// <summary>One sword with its details, which the reply puts directly in its result.</summary>
    public void MasterSwordsWithDetail(int id, Action<MasterSwordWithDetail?>? callback) =>
        Call<Networking.MasterSwordsWithDetail.Response, MasterSwordWithDetail>(
            done => WebRequest.Get(WithPath(Networking.MasterSwordsWithDetail.API, ("id", id)), done),
            4020, 4021, r => callback?.Invoke(r), () => callback?.Invoke(null));

    public void UserSwords(Action<UserSword[]?>? callback) =>
        Call<Networking.UserSwords.Response, Networking.UserSwords.Result>(
            done => WebRequest.Get(Fixed(Networking.UserSwords.API), done),
            4022, 4023, r => callback?.Invoke(r.user_swords), () => callback?.Invoke(null));

    /// <summary>Switches the user's own exhibition on or off: the same request for both directions.</summary>
    public void UserSwordsFavored(int id, Action<bool>? callback) =>
        Call<Networking.UserSwordsFavored.Response, Networking.UserSwordsFavored.Result>(
            done => WebRequest.Put(WithPath(Networking.UserSwordsFavored.API, ("id", id)), WireJson.Write(new Networking.UserSwordsFavored.Request()), done),
            4024, 4025, _ => callback?.Invoke(true), () => callback?.Invoke(false));

    /// <summary>The user's vault.</summary>
    public void UserPurchaseBenefits(Action<Networking.UserPurchaseBenefits.Result?>? callback) =>
        Call<Networking.UserPurchaseBenefits.Response, Networking.UserPurchaseBenefits.Result>(
            done => WebRequest.Get(Fixed(Networking.UserPurchaseBenefits.API), done),
            4026, 4027, r => callback?.Invoke(r), () => callback?.Invoke(null));

    /// <summary>Starts a navigation log for the sword, then records <paramref name="step"/> in it; true once both went through.</summary>
    public void UserNavigationModeLogs(int master_sword_id, int step, Action<bool>? callback)
    {
        var body = new Networking.UserNavigationModeLogs.Request { master_sword_id = master_sword_id };
        Call<Networking.UserNavigationModeLogs.Response, Networking.UserNavigationModeLogs.Result>(
            done => WebRequest.Post(Fixed(Networking.UserNavigationModeLogs.API), WireJson.Write(body), done),
            4048, 4049, r => UserNavigationModeLogsStep(r.id, step, callback), () => callback?.Invoke(false));
    }

    private void UserNavigationModeLogsStep(int id, int step, Action<bool>? callback)
    {
        var body = new Networking.UserNavigationModeLogsStep.Request { step = step };
        Call<Networking.UserNavigationModeLogsStep.Response, Networking.UserNavigationModeLogsStep.Result>(
            done => WebRequest.Put(WithPath(Networking.UserNavigationModeLogsStep.API, ("id", id)), WireJson.Write(body), done),
            4050, 4051, _ => callback?.Invoke(true), () => callback?.Invoke(false));
    }
}
