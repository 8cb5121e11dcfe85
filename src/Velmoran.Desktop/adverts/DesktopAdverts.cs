using Velmoran.Adverts;
using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Desktop;

/// <summary>
/// The table's advert settings in the window: the game's house adverts from the data folder, under the
/// game's own identifiers unless the environment names others.
/// </summary>
public static class DesktopAdverts
{
    public const string OffVariable = "VELMORAN_ADVERTS";
    public const string ApplicationIdVariable = "VELMORAN_ADVERT_APP_ID";
    public const string UnitIdVariable = "VELMORAN_ADVERT_UNIT_ID";

    /// <summary>The settings; null (and one log line) when <c>VELMORAN_ADVERTS=0</c> turns adverts off.</summary>
    public static AdvertSettings? FromEnvironment(string dataFolder, ILog log)
    {
        if (EnvironmentSettings.Read(OffVariable) == "0")
        {
            log.Write($"adverts are off: {OffVariable}=0");
            return null;
        }

        return new AdvertSettings
        {
            ApplicationId = EnvironmentSettings.Read(ApplicationIdVariable) ?? AdvertSettings.DefaultApplicationId,
            InterstitialUnitId = EnvironmentSettings.Read(UnitIdVariable) ?? AdvertSettings.DefaultInterstitialUnitId,
            Provider = new HouseAdverts(Path.Combine(dataFolder, "adverts", HouseAdverts.ListFileName), Path.Combine(dataFolder, "art")),
        };
    }
}
