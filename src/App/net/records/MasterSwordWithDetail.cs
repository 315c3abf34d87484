namespace KagemiApp.Networking;

/// <summary>A sword with its details; also the app's cached catalog record.</summary>
public sealed class MasterSwordWithDetail : MasterSword
{
    /// <summary>Id of the user's own record of this sword, for the favourite call; 0 when the user has none.</summary>
    public int user_sword_id;
    public string collection_location_name = "";
    public string collection_location_url = "";
    public string specified_information = "";
    public string age = "";
    public string legal_amount = "";
    /// <summary>The period as free text; kept, not shown.</summary>
    public string exhibition_period = "";
    public string commentary = "";
    /// <summary>First day of the exhibition, as a date text.</summary>
    public string started_at = "";
    /// <summary>Last day of the exhibition, as a date text.</summary>
    public string ended_at = "";

    public MasterSwordWithDetail() { }

    /// <summary>A cached record seeded from a list entry; the details stay empty until a detail reply is copied in.</summary>
    public MasterSwordWithDetail(MasterSword src)
    {
        ArgumentNullException.ThrowIfNull(src);
        id = src.id;
        asset_id = src.asset_id;
        order_number = src.order_number;
        name = src.name;
        furigana = src.furigana;
    }

    /// <summary>Copies every field into <paramref name="dst"/>, which stays the same object, so every holder of it sees the new values.</summary>
    public void CopyTo(MasterSwordWithDetail dst)
    {
        ArgumentNullException.ThrowIfNull(dst);
        dst.id = id;
        dst.asset_id = asset_id;
        dst.order_number = order_number;
        dst.name = name;
        dst.furigana = furigana;
        dst.user_sword_id = user_sword_id;
        dst.collection_location_name = collection_location_name;
        dst.collection_location_url = collection_location_url;
        dst.specified_information = specified_information;
        dst.age = age;
        dst.legal_amount = legal_amount;
        dst.exhibition_period = exhibition_period;
        dst.commentary = commentary;
        dst.started_at = started_at;
        dst.ended_at = ended_at;
    }
}
