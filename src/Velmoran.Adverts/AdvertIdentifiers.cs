using System.Text.RegularExpressions;

namespace Velmoran.Adverts;

/// <summary>
/// The forms of the two identifiers: the application's "ca-app-pub-" followed by the publisher's 16
/// digits, "~" and 10 digits, and an advert unit's "ca-app-pub-" followed by the same 16 digits, "/" and
/// 10 digits. A unit belongs to the application of the same publisher.
/// </summary>
public static partial class AdvertIdentifiers
{
    private const string ApplicationForm = "ca-app-pub- followed by 16 digits, ~ and 10 digits";
    private const string UnitForm = "ca-app-pub- followed by 16 digits, / and 10 digits";

    /// <summary>Null when both identifiers have their forms and name the same publisher; otherwise what is wrong, in one sentence.</summary>
    public static string? Problem(string? applicationId, string? unitId)
    {
        var application = ApplicationPattern().Match(applicationId ?? "");
        if (!application.Success)
        {
            return $"the application identifier \"{applicationId}\" is not {ApplicationForm}";
        }

        var unit = UnitPattern().Match(unitId ?? "");
        if (!unit.Success)
        {
            return $"the interstitial unit identifier \"{unitId}\" is not {UnitForm}";
        }

        return unit.Groups[1].Value == application.Groups[1].Value ? null
            : $"the interstitial unit identifier \"{unitId}\" is not of the application's publisher {application.Groups[1].Value}";
    }

    /// <summary>Whether the application identifier has its form.</summary>
    public static bool IsApplicationId(string? applicationId) => ApplicationPattern().IsMatch(applicationId ?? "");

    /// <summary>Whether the unit identifier has its form and names the application's publisher.</summary>
    public static bool IsUnitOf(string? unitId, string? applicationId) => Problem(applicationId, unitId) is null;

    [GeneratedRegex("^ca-app-pub-([0-9]{16})~[0-9]{10}\\z", RegexOptions.CultureInvariant)]
    private static partial Regex ApplicationPattern();

    [GeneratedRegex("^ca-app-pub-([0-9]{16})/[0-9]{10}\\z", RegexOptions.CultureInvariant)]
    private static partial Regex UnitPattern();
}
