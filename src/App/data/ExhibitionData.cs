namespace KagemiApp;

/// <summary>The exhibition the user chose as their own; kept inside the user store's file.</summary>
public sealed class ExhibitionData
{
    [Persisted] private int id;
    [Persisted] private int homeId;
    [Persisted] private int ornamentId;
    [Persisted] private int assetId;
    [Persisted] private string startedAt = "";
    [Persisted] private string endedAt = "";

    /// <summary>Master id of the chosen sword; 0 when none is chosen.</summary>
    public int Id { get => id; set => id = value; }

    /// <summary>Home layout id for the home page.</summary>
    public int HomeId { get => homeId; set => homeId = value; }

    /// <summary>Ornament picture id for the home page; 0 for none.</summary>
    public int OrnamentId { get => ornamentId; set => ornamentId = value; }

    /// <summary>Asset id of the chosen sword, for its home page picture; 0 for none.</summary>
    public int AssetId { get => assetId; set => assetId = value; }

    /// <summary>First day of the exhibition, as the server writes dates.</summary>
    public string StartedAt { get => startedAt; set => startedAt = value ?? ""; }

    /// <summary>Last day of the exhibition, as the server writes dates.</summary>
    public string EndedAt { get => endedAt; set => endedAt = value ?? ""; }

    /// <summary>Saves the user store this record lives in.</summary>
    public bool Save() => UserDataManager.Instance.Save();

    /// <summary>Whether today lies within the exhibition, both ends included, the time of day ignored.</summary>
    public bool IsPeriod() => IsPeriod(DateTime.Now);

    internal bool IsPeriod(DateTime now)
    {
        if (!ServerDate.TryParse(startedAt, out var start)) return false;
        if (!ServerDate.TryParse(endedAt, out var end)) return false;
        var today = now.Date;
        return start.Date <= today && today <= end.Date;
    }
}
