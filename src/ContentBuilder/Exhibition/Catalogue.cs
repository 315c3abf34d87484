/*
 * Holds the fixed list of swords a build selects from; its order carries through to the rows of
 * the contact sheet.
 */
using KagemiContent.Exhibition.Swords;

namespace KagemiContent.Exhibition;

/// <summary>The exhibition: eight swords in catalog order.</summary>
internal static class Catalogue
{
    public static IReadOnlyList<Sword> Swords { get; } =
    [
        Mikazuki.Record, Dojigiri.Record, Okanehira.Record, Heshikiri.Record,
        NikkoIchimonji.Record, Daihannya.Record, AtsuToshiro.Record, JoIzumiMasamune.Record,
    ];
}
