namespace Velmoran.Game.Tests.Presentation;

/// <summary>
/// What a reader sees of the cards, compared with a record made when every frame placed every card at
/// once: a table read seldom (every 97 steps) and a table read at every step and every change of state,
/// also in the middle of a frame, must show the same positions, turns, sizes, names, faces, ownership
/// and drawing order as then. Record again as <see cref="Sim.GameRecordTests"/> describes.
/// </summary>
public class LayoutRecordTests
{
    private const string RecordVariable = "VELMORAN_RECORD_GAMES";
    private const int CheckpointSteps = 97;

    private static readonly Lock RecordLock = new();

    [Theory]
    [InlineData(1UL, "886201f6bc9f5da6", "2996df244d82b805")]
    [InlineData(8UL, "253fb87266c8b435", "3a4d412f3638c3ba")]
    [InlineData(23UL, "cc5d915f73b770c1", "da4abb17ecbabc43")]
    public void A_whole_game_shows_every_card_where_it_lay_when_every_frame_placed_every_card(ulong seed, string seldom, string often)
    {
        var seldomHash = PlayGame(seed, readEveryStep: false, out _);
        var checkpoints = PlayGame(seed, readEveryStep: true, out var midFrame);

        if (Record($"[InlineData({seed}UL, \"{seldomHash}\", \"{midFrame}\")]"))
        {
            return;
        }

        Assert.Equal(seldom, seldomHash);
        Assert.Equal(seldom, checkpoints);
        Assert.Equal(often, midFrame);
    }

    [Theory]
    [InlineData(false, "3756e2106ec1228d")]
    [InlineData(true, "9a504bd4db01fdee")]
    public void Meld_mode_raises_and_freezes_cards_as_it_did_when_every_frame_placed_every_card(bool readEveryStep, string expected)
    {
        var t = TestTable.Dealt(3);
        using var picture = new TablePicture();
        void Step(Action act, bool checkpoint = false)
        {
            act();
            if (readEveryStep || checkpoint)
            {
                picture.Read(t.M);
            }
        }

        void Tap(card c) => c.GameObject.GetComponent<Button>()!.Press();

        t.UntilHumanDraws();
        Step(() => Assert.True(t.Screen.DrawFromDiscard.Press()), checkpoint: true);
        Step(() => t.Give(0, "KD 5H 5S 5D 9C 9D JK"));
        Step(() => t.Host.Step(), checkpoint: true);
        Step(() => t.M.meldButton.Press());
        Assert.Equal(MELDING, t.M.STATE);
        foreach (var c in t.M.hand[0].Skip(1).ToList())
        {
            Step(() => Tap(c));
            Step(() => t.Host.Step());
        }

        Step(() => t.M.sendThisCardToDiscard(t.M.hand[1][0], 1), checkpoint: true);
        Step(() => t.Host.Step());
        Step(() => Tap(t.M.hand[0][2]));
        Step(() => t.Host.Step(), checkpoint: true);
        Step(() => Tap(t.M.hand[0][2]));
        Step(() => t.M.meldButton.Press(), checkpoint: true);
        Assert.Equal(LAYOFF, t.M.STATE);
        Step(() => t.Host.Step(), checkpoint: true);
        Step(() => t.M.noCardInHandMoving = false);
        Step(() => t.M.sendToHandFromDeck(0));
        Step(() => t.Host.Step(), checkpoint: true);
        Step(() => t.M.noCardInHandMoving = true);
        for (var i = 0; i < 300; i++)
        {
            Step(() => t.Host.StepToNextEvent(), checkpoint: i % 50 == 0);
        }

        Step(() => { }, checkpoint: true);
        var actual = picture.Hash();
        if (Record($"[InlineData({(readEveryStep ? "true" : "false")}, \"{actual}\")]"))
        {
            return;
        }

        Assert.Equal(expected, actual);
    }

    /// <summary>Plays a whole game; returns the hash of the checkpoint reads and, when reading at every step, that of all reads.</summary>
    private static string PlayGame(ulong seed, bool readEveryStep, out string midFrame)
    {
        var t = new TestTable(seed);
        using var checkpoints = new TablePicture();
        using var all = new TablePicture();
        if (readEveryStep)
        {
            t.M.StateChanged += (_, _) => all.Read(t.M);
        }

        t.Screen.Show();
        for (var step = 0; t.M.STATE != GAMEEND && step < 30_000; step++)
        {
            t.Host.StepToNextEvent();
            if (readEveryStep)
            {
                all.Read(t.M);
            }

            if (step % CheckpointSteps == 0)
            {
                checkpoints.Read(t.M);
            }
        }

        checkpoints.Read(t.M);
        Assert.Equal(GAMEEND, t.M.STATE);
        midFrame = readEveryStep ? all.Hash() : "";
        return checkpoints.Hash();
    }

    private static bool Record(string row)
    {
        if (EnvironmentSettings.Read(RecordVariable) is not { } path)
        {
            return false;
        }

        lock (RecordLock)
        {
            File.AppendAllText(path, "    " + row + "\n");
        }

        return true;
    }
}
