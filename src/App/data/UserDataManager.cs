using Kagemi.Engine;

namespace KagemiApp;

/// <summary>Who the user and the device are: account codes, the chosen exhibition and the device identity.</summary>
public sealed class UserDataManager : JsonFileManager<UserDataManager>
{
    [Persisted] private string userName = "";
    [Persisted] private string userCode = "";
    [Persisted] private string otid = "";
    [Persisted] private ExhibitionData exhibition = new();
    [Persisted] private string guid = "";
    [Persisted] private string language = "";
    [Persisted] private string os = "";
    [Persisted] private string deviceModel = "";
    [Persisted] private string deviceName = "";

    private UserDataManager() { }

    protected override string Dir => "save";
    protected override string File => "userdata";
    protected override bool NoBackupFlag => false;
    protected override bool Encrypt => true;
    protected override string? SecretKey => AppSettings.Current.UserDataSecret;
    protected override bool KeepUnreadableFile => true;

    public string UserName => userName;
    public string UserCode => userCode;
    public string OneTimeId => otid;
    public ExhibitionData Exhibition => exhibition;
    public string GUID => guid;
    public string Language => language;
    public string OS => os;
    public string DeviceModel => deviceModel;
    public string DeviceName => deviceName;

    /// <summary>
    /// Loads the file and, on the first start (or after an unreadable file), makes the device
    /// identity and records the device facts once; they are never refreshed afterwards.
    /// </summary>
    public new UserDataManager Load()
    {
        base.Load();
        var systemLanguage = Platform.SystemLanguage;
        if (!string.IsNullOrEmpty(guid)) return this;

        guid = Guid.NewGuid().ToString("D");
        language = systemLanguage ?? "";
        os = Platform.OperatingSystem ?? "";
        deviceModel = Platform.DeviceModel ?? "";
        deviceName = Platform.DeviceName ?? "";
        Save();
        return this;
    }

    /// <summary>Stores and saves a new nickname; an empty or unchanged one is ignored.</summary>
    public void SetUserName(string? userName)
    {
        if (string.IsNullOrEmpty(userName) || userName == this.userName) return;
        this.userName = userName;
        Save();
    }

    /// <summary>Stores and saves a new user code; an empty or unchanged one is ignored.</summary>
    public void SetUserCode(string? userCode)
    {
        if (string.IsNullOrEmpty(userCode) || userCode == this.userCode) return;
        this.userCode = userCode;
        Save();
    }

    /// <summary>Keeps a new one-time id in memory; it reaches the file with the next save made for another reason.</summary>
    public void SetOneTimeId(string? otid)
    {
        if (string.IsNullOrEmpty(otid) || otid == this.otid) return;
        this.otid = otid;
    }
}
