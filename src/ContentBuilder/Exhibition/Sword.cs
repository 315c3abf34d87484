namespace KagemiContent.Exhibition;

/// <summary>
/// One exhibited sword: the public facts of the blade, the measurements the model is made from, the
/// look of its steel, and the texts we wrote for it. Lengths in centimetres.
/// </summary>
internal sealed class Sword
{
    public required int Id { get; init; }
    public required int AssetId { get; init; }
    public required int OrderNumber { get; init; }
    public required Term Name { get; init; }
    /// <summary>太刀, 刀 or 短刀.</summary>
    public required Term Kind { get; init; }
    public required string Designation { get; init; }
    public required Term Era { get; init; }
    public required Term Smith { get; init; }
    public required Term Collection { get; init; }
    public required string CollectionUrl { get; init; }

    public required float Nagasa { get; init; }
    /// <summary>Curvature: the greatest distance of the back from the line tip–back notch; negative curves inward.</summary>
    public required float Sori { get; init; }
    /// <summary>Where along the blade (0 notch .. 1 tip) the curve is deepest: low for a curve near the base.</summary>
    public float SoriPeak { get; init; } = 0.45f;
    public required float Motohaba { get; init; }
    public required float Sakihaba { get; init; }
    public required float Kasane { get; init; }
    public float SakiKasane { get; init; }
    public required float KissakiLength { get; init; }
    public required float NakagoLength { get; init; }
    public int MekugiAna { get; init; } = 1;
    /// <summary>Where the ridge runs, as a fraction of the width from the back; 0 makes a flat blade without ridge (hira-zukuri).</summary>
    public float Shinogi { get; init; } = 0.3f;
    /// <summary>Exponent of the edge curve in the tip: higher is a fuller, rounder tip.</summary>
    public float Fukura { get; init; } = 1.8f;

    public required HamonStyle Hamon { get; init; }
    /// <summary>Mean height of the hardened zone as a fraction of the width.</summary>
    public float HamonHeight { get; init; } = 0.25f;
    public required Term HamonName { get; init; }
    public required BoshiStyle Boshi { get; init; }
    public required Term BoshiName { get; init; }
    public required HadaStyle Hada { get; init; }
    public required Term HadaName { get; init; }
    /// <summary>0 a soft nioi line .. 1 coarse, glittering nie.</summary>
    public float Nie { get; init; } = 0.5f;
    /// <summary>A misty reflection in the ji (utsuri), as Bizen blades show.</summary>
    public bool Utsuri { get; init; }
    /// <summary>A slight tint of the steel: 0 neutral, positive bluer, negative warmer.</summary>
    public float SteelTint { get; init; }

    public MeiStyle MeiStyle { get; init; } = MeiStyle.Chiselled;
    /// <summary>The signature on the front of the tang, written top to bottom; empty for none.</summary>
    public string MeiOmote { get; init; } = "";
    public string MeiUra { get; init; } = "";

    public required string Commentary { get; init; }
    /// <summary>Exhibition start and end as days from the seed's reference date.</summary>
    public required int StartDay { get; init; }
    public required int EndDay { get; init; }
    public required IReadOnlyList<TourStep> Tour { get; init; }
    /// <summary>The vault item that finishing this sword's tour grants, if any.</summary>
    public int? RewardBenefitId { get; init; }

    public float TipKasane => SakiKasane > 0 ? SakiKasane : Kasane * 0.72f;
    public bool HiraZukuri => Shinogi <= 0;
    public string LegalAmount => $"刃長 {Nagasa:0.0}cm　反り {(Sori <= 0.05f ? (Sori < 0 ? "内反り" : "なし") : Sori.ToString("0.0") + "cm")}";
}
