/*
 * Puts a row of values into the process environment, lets FacebookSettings.FromEnvironment read
 * them, and compares the settings and the number of log lines with the row's expectations. The
 * former values are taken first and put back in a finally block, so a failed assertion leaves no
 * trace for later tests.
 */
using Velmoran.Social;

namespace Velmoran.Game.Tests.Shell;

/// <summary>
/// Environment variables belong to the whole process; xUnit runs the classes of one collection one
/// after another, so they do not overwrite each other's values.
/// </summary>
[Collection("environment")]
public class FacebookSettingsTests
{
    /// <summary>
    /// The order must match the values array in the test, which is paired with it by index.
    /// </summary>
    private static readonly string[] Variables =
    [
        FacebookSettings.AppIdVariable, FacebookSettings.ClientTokenVariable, FacebookSettings.GraphAddressVariable,
        FacebookSettings.DeviceLoginAddressVariable, FacebookSettings.TokenPathVariable, FacebookSettings.AppEventsVariable,
    ];

    /// <summary>
    /// The first row is taken as given, with a slash added to the addresses. In the third the
    /// identifier, the graph address and the ftp address are unusable: each falls back and logs a
    /// line, hence 3.
    /// </summary>
    [Theory]
    [InlineData("42", "tok", "http://127.0.0.1:9/g", "http://127.0.0.1:9/d", "0", "42", "http://127.0.0.1:9/g/", "http://127.0.0.1:9/d/", false, 0)]
    [InlineData("", "", "", "", "", "", "https://graph.facebook.com/", "https://graph.facebook.com/v2.6/device/", true, 0)]
    [InlineData("my-app", "tok", "graph", "ftp://x/", "1", "", "https://graph.facebook.com/", "https://graph.facebook.com/v2.6/device/", true, 3)]
    public void The_environment_sets_the_id_the_token_and_the_addresses_and_a_value_that_cannot_be_used_is_one_line(
        string appId, string clientToken, string graph, string device, string events,
        string expectedAppId, string expectedGraph, string expectedDevice, bool expectedEvents, int lines)
    {
#pragma warning disable RS0030 // The values are put back exactly as they were.
        var before = Variables.Select(Environment.GetEnvironmentVariable).ToList();
#pragma warning restore RS0030
        try
        {
            string[] values = [appId, clientToken, graph, device, "", events];
            for (var i = 0; i < Variables.Length; i++)
            {
                Environment.SetEnvironmentVariable(Variables[i], values[i]);
            }

            var log = new MemoryLog();
            var settings = FacebookSettings.FromEnvironment(log);

            Assert.Equal(expectedAppId, settings.AppId);
            Assert.Equal(expectedGraph, settings.GraphAddress.AbsoluteUri);
            Assert.Equal(expectedDevice, settings.DeviceLoginAddress.AbsoluteUri);
            Assert.Equal(expectedEvents, settings.ReportAppActivation);
            Assert.Equal(lines, log.Lines.Count);
            // The token must not reach the log; the length check is needed because an empty string
            // is contained in every line.
            Assert.DoesNotContain(log.Lines, l => clientToken.Length > 0 && l.Contains(clientToken, StringComparison.Ordinal));
            Assert.Equal(FacebookSettings.TokenFileName, Path.GetFileName(settings.TokenPath));
        }
        finally
        {
            for (var i = 0; i < Variables.Length; i++)
            {
                Environment.SetEnvironmentVariable(Variables[i], before[i]);
            }
        }
    }
}
