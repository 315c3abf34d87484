namespace KagemiContent.Exhibition;

/// <summary>A Japanese text with its reading in kana: the text is shown, the reading is what the narration speaks.</summary>
internal sealed record Term(string Text, string Kana)
{
    public static Term operator +(Term a, Term b) => new(a.Text + b.Text, a.Kana + b.Kana);

    public static implicit operator Term((string Text, string Kana) t) => new(t.Text, t.Kana);
}
