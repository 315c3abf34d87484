namespace KagemiApp.Networking;

/// <summary>One sword of the catalog list.</summary>
public class MasterSword
{
    /// <summary>Identifies the sword in every sword-related call.</summary>
    public int id;
    /// <summary>Number of the sword's asset folder in the content catalog.</summary>
    public int asset_id;
    /// <summary>The catalog sorts by it.</summary>
    public int order_number;
    public string name = "";
    /// <summary>The reading of the name in kana.</summary>
    public string furigana = "";
}
