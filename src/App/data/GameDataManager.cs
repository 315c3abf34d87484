using KagemiApp.Networking;

namespace KagemiApp;

/// <summary>
/// The catalog, vault and note records fetched from the server. They live in memory only and are
/// refilled from the server on every visit of the pages that show them; nothing here is saved.
/// Queries made before an array is first set find nothing.
/// </summary>
public sealed class GameDataManager : JsonFileManager<GameDataManager>
{
    private MasterSwordWithDetail[]? masterData;
    private UserPurchaseBenefit[]? vaultData;
    private UserAppreciationNoteWithDetail[]? noteData;

    private GameDataManager() { }

    protected override string Dir => "db";
    protected override string File => "gamedata";
    protected override bool NoBackupFlag => true;
    protected override bool Encrypt => true;
    protected override string? SecretKey => AppSettings.Current.GameDataSecret;

    public MasterSwordWithDetail[]? MasterData => masterData;
    public UserPurchaseBenefit[]? VaultData => vaultData;
    public UserAppreciationNoteWithDetail[]? NoteData => noteData;

    public void SetMasterData(MasterSwordWithDetail[]? data) => masterData = data;
    public void SetVaultData(UserPurchaseBenefit[]? data) => vaultData = data;
    public void SetNoteData(UserAppreciationNoteWithDetail[]? data) => noteData = data;

    public bool Any(int id) => Find(id) != null;
    public MasterSwordWithDetail? Find(int id) => First(masterData, r => r.id == id);

    public bool AnyVault(int id) => FindVault(id) != null;
    public UserPurchaseBenefit? FindVault(int id) => First(vaultData, r => r.id == id);

    public bool AnyNote(int id) => FindNote(id) != null;
    public UserAppreciationNoteWithDetail? FindNote(int id) => First(noteData, r => r.id == id);

    public UserAppreciationNoteWithDetail? FindNoteFromMasterId(int master_sword_id) =>
        First(noteData, r => r.master_sword_id == master_sword_id);

    private static TRecord? First<TRecord>(TRecord[]? records, Func<TRecord, bool> match) where TRecord : class
    {
        if (records == null) return null;
        foreach (var r in records)
            if (r != null && match(r)) return r;
        return null;
    }
}
