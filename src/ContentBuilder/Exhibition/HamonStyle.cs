namespace KagemiContent.Exhibition;

/// <summary>The shape of the temper line along the blade.</summary>
internal enum HamonStyle
{
    /// <summary>直刃: a straight line.</summary>
    Suguha,
    /// <summary>湾れ: long, slow waves.</summary>
    Notare,
    /// <summary>互の目: rows of round heads.</summary>
    Gunome,
    /// <summary>丁子: clove-shaped heads, narrow at the foot.</summary>
    Choji,
    /// <summary>大丁子: tall, crowded clove heads of varied height.</summary>
    OChoji,
    /// <summary>小乱れ: small irregular undulation.</summary>
    Komidare,
    /// <summary>湾れに互の目, with heavy nie: the Sōshū manner.</summary>
    NotareGunome,
    /// <summary>皆焼: islands of hardened steel all over the ji.</summary>
    Hitatsura,
}
