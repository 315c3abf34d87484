namespace KagemiContent.Exhibition;

/// <summary>The grain of the forged steel.</summary>
internal enum HadaStyle
{
    /// <summary>小板目: fine, tight wood grain.</summary>
    KoItame,
    /// <summary>板目: wood grain, swirling.</summary>
    Itame,
    /// <summary>小杢目: burl-like rings.</summary>
    KoMokume,
    /// <summary>板目に柾目交じり: wood grain with straight streaks.</summary>
    ItameMasame,
}
