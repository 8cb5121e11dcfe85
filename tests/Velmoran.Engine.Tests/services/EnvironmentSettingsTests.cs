/*
 * Checks how EnvironmentSettings.Read trims a value and turns a blank one into null; it belongs to
 * the collection that runs alone, because each case changes a variable of the whole process.
 */
namespace Velmoran.Engine.Tests;

[Collection(EnvironmentCollection.Name)]
public sealed class EnvironmentSettingsTests
{
    private const string Name = "VELMORAN_TEST_SETTING";

    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("\t\n", null)]
    [InlineData("x", "x")]
    [InlineData("  /tmp/velmoran.log ", "/tmp/velmoran.log")]
    [InlineData("a b", "a b")]
    public void A_setting_is_read_without_the_spaces_around_it_and_a_blank_one_counts_as_not_given(string? value, string? expected)
    {
        // Disposal puts the former value back even when the assertion fails.
        using var scope = new EnvironmentScope().Set(Name, value);
        Assert.Equal(expected, EnvironmentSettings.Read(Name));
    }
}
