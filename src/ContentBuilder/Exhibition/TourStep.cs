namespace KagemiContent.Exhibition;

/// <summary>One step of a sword's tour: what it frames and what it says (shown text and spoken reading).</summary>
internal sealed record TourStep(TourFeature Feature, Term Text);
