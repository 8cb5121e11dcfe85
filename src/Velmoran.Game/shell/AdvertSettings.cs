using Velmoran.Adverts;

namespace Velmoran.Game;

/// <summary>
/// The advert component's settings: the application and interstitial unit identifiers the advert
/// client library is told, and the provider it takes its adverts from.
/// </summary>
public sealed class AdvertSettings
{
    /// <summary>The game's own identifiers, those of its house adverts.</summary>
    public const string DefaultApplicationId = "ca-app-pub-4417093605218836~2093718461";

    public const string DefaultInterstitialUnitId = "ca-app-pub-4417093605218836/7306251948";

    public string ApplicationId { get; init; } = DefaultApplicationId;

    public string InterstitialUnitId { get; init; } = DefaultInterstitialUnitId;

    public required IAdvertProvider Provider { get; init; }
}
