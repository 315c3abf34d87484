namespace KagemiApp.Networking;

/// <summary>A note with its body and photos; also the app's cached note record.</summary>
public sealed class UserAppreciationNoteWithDetail : UserAppreciationNote
{
    /// <summary>Sort key of the note list; the app sets it from the note's sword after each fetch.</summary>
    public int order_number;
    /// <summary>The sword's name, the note's label.</summary>
    public string name = "";
    public string body = "";
    /// <summary>Empty when there is no first photo.</summary>
    public string image1_url = "";
    /// <summary>Empty when there is no second photo.</summary>
    public string image2_url = "";

    public UserAppreciationNoteWithDetail() { }

    /// <summary>A cached note seeded from a list entry; the rest stays empty until a detail reply is copied in.</summary>
    public UserAppreciationNoteWithDetail(UserAppreciationNote src)
    {
        ArgumentNullException.ThrowIfNull(src);
        id = src.id;
        master_sword_id = src.master_sword_id;
        title = src.title;
        created = src.created;
    }

    /// <summary>Copies all nine fields into <paramref name="dst"/>, which stays the same object.</summary>
    public void CopyTo(UserAppreciationNoteWithDetail dst)
    {
        ArgumentNullException.ThrowIfNull(dst);
        dst.id = id;
        dst.master_sword_id = master_sword_id;
        dst.title = title;
        dst.created = created;
        dst.order_number = order_number;
        dst.name = name;
        dst.body = body;
        dst.image1_url = image1_url;
        dst.image2_url = image2_url;
    }
}
