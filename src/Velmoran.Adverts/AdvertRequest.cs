namespace Velmoran.Adverts;

/// <summary>What a load asks the provider for: keywords the advert should suit, and whether the audience is children.</summary>
/// <param name="Keywords">Words the advert should suit; an empty list leaves the choice to the provider.</param>
/// <param name="ChildDirected">True when the game is directed at children, false when it is not, null when it does not say.</param>
public sealed record AdvertRequest(IReadOnlyList<string> Keywords, bool? ChildDirected);
