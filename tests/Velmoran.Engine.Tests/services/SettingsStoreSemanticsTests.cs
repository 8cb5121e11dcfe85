/*
 * Turns a short string of steps into calls on a settings store and checks what one key then holds.
 * Each case runs on a fresh in-memory store, on a new file store and on a second file store opened
 * on the same path once the first is disposed. Apply makes the changes and the local Check
 * compares HasKey, GetInt and GetString with the row's values. The reopened store gets no steps,
 * so what it returns must come from the file.
 */
namespace Velmoran.Engine.Tests;

/// <summary>
/// The file store must behave exactly like the in-memory one: each case runs on both, and on the file
/// store again after reopening the file.
/// </summary>
public sealed class SettingsStoreSemanticsTests
{
    private const string Key = "wins";
    private const int IntFallback = -1;
    private const string StringFallback = "<none>";

    // Steps: "int:N" sets an int, "str:S" a string, "inc" increments.
    [Theory]
    [InlineData("", false, IntFallback, StringFallback)]
    [InlineData("inc", true, 1, StringFallback)]
    [InlineData("int:41 inc", true, 42, StringFallback)]
    [InlineData("inc inc inc", true, 3, StringFallback)]
    [InlineData("str:ace inc", true, 1, StringFallback)]
    [InlineData("int:5 str:five", true, IntFallback, "five")]
    [InlineData("str:7 int:7", true, 7, StringFallback)]
    [InlineData("str:", true, IntFallback, "")]
    [InlineData("int:0", true, 0, StringFallback)]
    [InlineData("int:-2147483648", true, int.MinValue, StringFallback)]
    [InlineData("int:2147483647 inc", true, int.MinValue, StringFallback)]
    public void Stores_agree_on_what_a_key_holds(string steps, bool hasKey, int intValue, string stringValue)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        var log = new MemoryLog();

        // Both getters run whatever type was stored last: after "int:5 str:five" the int read must
        // give -1, since setting a string replaces the int.
        void Check(ISettingsStore store, string which)
        {
            Assert.True(hasKey == store.HasKey(Key), $"{which}: HasKey");
            Assert.True(intValue == store.GetInt(Key, IntFallback), $"{which}: GetInt gave {store.GetInt(Key, IntFallback)}");
            Assert.True(stringValue == store.GetString(Key, StringFallback), $"{which}: GetString gave {store.GetString(Key, StringFallback)}");
        }

        var memory = new MemorySettingsStore();
        Apply(memory, steps);
        Check(memory, "memory");

        using (var file = new SqliteSettingsStore(path, log))
        {
            Apply(file, steps);
            Check(file, "file");
        }

        using (var reopened = new SqliteSettingsStore(path, log))
        {
            Check(reopened, "reopened file");
            Assert.False(reopened.HasKey("other"));
        }

        Assert.Empty(log.Lines);
    }

    private static void Apply(ISettingsStore store, string steps)
    {
        // Dropping empty entries makes "" mean no steps at all, while "str:" stays one step that
        // stores an empty string.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "inc")
            {
                store.Increment(Key);
            }
            else if (step.StartsWith("int:", StringComparison.Ordinal))
            {
                store.SetInt(Key, int.Parse(step[4..], System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                store.SetString(Key, step["str:".Length..]);
            }
        }
    }
}
