using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>What the table screen is built with.</summary>
public sealed class TableScreenOptions
{
    /// <summary>The table's random source; seed it to replay a game. Given, no entropy is read for it.</summary>
    public IRandomSource Random { get => field ??= SeededRandom.FromEntropy(); init => field = value; }

    /// <summary>The opponent-name file; null when there is none.</summary>
    public TextAsset? PlayerNames { get; init; } = GameAssets.PlayerNames;

    /// <summary>The advert controller the table asks; none: the screen's own <see cref="AdsManager"/>, when <see cref="Advertising"/> is set.</summary>
    public IInterstitialAdverts? Adverts { get; init; }

    /// <summary>The settings of the screen's advert component; none: the table shows no adverts.</summary>
    public AdvertSettings? Advertising { get; init; }

    public CardPictures? Pictures { get; init; }

    /// <summary>Whether the table keeps its game in the settings store at every turn start and hand end, to be taken up later.</summary>
    public bool SavesGame { get; init; }

    /// <summary>Whether pile moves play the card sound.</summary>
    public bool Sound { get; init; } = true;
}
