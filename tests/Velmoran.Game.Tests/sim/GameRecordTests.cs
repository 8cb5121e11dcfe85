namespace Velmoran.Game.Tests.Sim;

/// <summary>
/// Whole games of a fixed list of run seeds and game numbers, each played as the runner plays it and
/// compared with the record of how it went: work that makes the table faster must leave every game the
/// same, move for move. The list holds games with a refilled deck (seed 1 games 8 and 35, seed 2 game 9)
/// and one stopped in an endless hand (seed 1 game 594).
///
/// When a change to the rules is meant to change games, record the table again: run
/// <c>VELMORAN_RECORD_GAMES=/tmp/games.txt dotnet test --filter GameRecordTests</c>, which writes each
/// game's row to that file instead of comparing it, and paste the rows over the ones below.
/// </summary>
public class GameRecordTests
{
    private const string RecordVariable = "VELMORAN_RECORD_GAMES";

    private static readonly Lock RecordLock = new();

    [Theory]
    [InlineData(1UL, 0, "618 364 150 632", 424, 1536, 669197, 0, "095032efbf2dccd7", "291e608cc6c1d9a1")]
    [InlineData(1UL, 1, "773 92 317 467", 485, 1740, 744249, 0, "5f1239eced9bd214", "fbc8a07dded38219")]
    [InlineData(1UL, 2, "870 227 210 478", 438, 1602, 729548, 0, "8dc2584bbfbb1200", "6fbe6bf95b14fff6")]
    [InlineData(1UL, 8, "641 276 380 226", 467, 1698, 808616, 0, "98bf55f88f70b7d8", "149019be89976517")]
    [InlineData(1UL, 35, "778 496 257 85", 537, 1919, 947208, 0, "14aaa3e83f945373", "61a5abae525a2503")]
    [InlineData(1UL, 594, "882 256 128 216", 1630, 5487, 2987475, 0, "bbb4bc5be88ccf94", "74a008fa33dfa1a0")]
    [InlineData(1UL, 4811, "687 396 211 102", 2507, 8356, 4914039, 1, "8859ed1bfa693a97", "739178edf6c7a7ed")]
    [InlineData(1UL, 6993, "761 202 126 240", 610, 2213, 1032424, 0, "aa482552371cc3ee", "269b85765c5af800")]
    [InlineData(2UL, 0, "686 424 430 318", 350, 1308, 612212, 0, "c21a1b0674acd735", "ebefcad4e470d198")]
    [InlineData(2UL, 5, "782 262 137 383", 534, 1924, 849148, 0, "3b08107ea4269188", "c9cf47dc3128ac1e")]
    [InlineData(2UL, 9, "770 44 349 138", 634, 2245, 1065510, 0, "7e6e548328dc8a47", "38bf2ce2a08af7bb")]
    [InlineData(2UL, 22, "820 144 433 433", 749, 2551, 1132757, 0, "29e4c337006a27c2", "2247b300f68f24d2")]
    [InlineData(20261223UL, 0, "796 357 159 250", 545, 1917, 868211, 0, "f00f0bb500256b1d", "9ab7f1b79bda01b9")]
    [InlineData(20261223UL, 1, "661 527 237 292", 400, 1491, 657663, 0, "a2db078bd4c9e008", "28216f50fea631e6")]
    [InlineData(20261223UL, 13, "712 367 358 301", 519, 1843, 784104, 0, "e85a980374e881fe", "5e42b0ae360d55fb")]
    public void A_recorded_game_is_played_the_same_move_for_move(
        ulong runSeed, int game, string points, int turns, long steps, long frames, int noOneOut, string piles, string course)
    {
        var actual = GameFingerprint.Play(runSeed, game);

        if (EnvironmentSettings.Read(RecordVariable) is { } path)
        {
            lock (RecordLock)
            {
                File.AppendAllText(path, "    " + actual.ToInlineData() + "\n");
            }

            return;
        }

        Assert.Equal(new GameFingerprint(runSeed, game, points, turns, steps, frames, noOneOut, piles, course), actual);
    }
}
