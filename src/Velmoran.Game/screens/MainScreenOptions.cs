using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// What the main screen is built with: the table's own options, the menu's random source, the web links,
/// the side menu's speed, the sign-in's client library and the multiplayer session it signs in to, and the
/// multiplayer screens that layer 4 leads to.
/// </summary>
public sealed class MainScreenOptions
{
    /// <summary>The game's web site.</summary>
    public const string DefaultWebsiteUrl = "https://quillbarrow.games";

    public const string DefaultPrivacyUrl = DefaultWebsiteUrl + "/privacy-policy";

    /// <summary>The single-player table of layer 1.</summary>
    public TableScreenOptions Table { get; init; } = new();

    /// <summary>The menu's random source (guest numbers), apart from the table's.</summary>
    public IRandomSource Random { get => field ??= SeededRandom.FromEntropy(); init => field = value; }

    /// <summary>The privacy policy, opened from the main menu and the side menu.</summary>
    public string PrivacyUrl { get; init; } = DefaultPrivacyUrl;

    /// <summary>The game's web site, a link of the side menu.</summary>
    public string WebsiteUrl { get; init; } = DefaultWebsiteUrl;

    /// <summary>The side menu's speed in layout units a second: 3840 opens it in half a second.</summary>
    public int SideMenuSpeed { get; init; } = 3840;

    /// <summary>The clip of the menu music.</summary>
    public string MenuMusic { get; init; } = "menu-music";

    /// <summary>
    /// The social login's client library; the scene's <see cref="FacebookController"/> is made to talk to
    /// it. The default has none: the Facebook button fails with one log line, and guests sign in as ever.
    /// </summary>
    public ISocialLogin SocialLogin { get; init; } = OfflineSocialLogin.Instance;

    /// <summary>Where the sign-in puts the Facebook flag and the display name; none: the scene's <see cref="PhotonNetworkManager"/>.</summary>
    public IMultiplayerProfile? MultiplayerProfile { get; init; }

    /// <summary>The multiplayer screens' settings: the room service, the screen numbers, the rooms and the networked table.</summary>
    public MultiplayerOptions Multiplayer { get; init; } = new();
}
