using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Velmoran.Sim;

namespace Velmoran.Game.Tests.Sim;

/// <summary>
/// What one whole simulated game did, boiled down to a few numbers that change when any move changes:
/// the final points, the turns, steps and frames, a hash of the final piles (the card numbers of every
/// pile in order) and a hash of the game's course (every change of state with the seat on turn and the
/// frame it came in, every purchase and layoff, and the piles at the end of every hand).
/// </summary>
public sealed record GameFingerprint(ulong RunSeed, int Game, string Points, int Turns, long Steps, long Frames, int NoOneOut, string Piles, string Course)
{
    public static GameFingerprint Play(ulong runSeed, int game)
    {
        var sim = new GameSimulation(runSeed, game, new Platform { Settings = new MemorySettingsStore() }, GameAssets.PlayerNames, check: false, Seat0Mode.Timer);
        var table = sim.Table;
        using var course = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(params long[] values)
        {
            foreach (var v in values)
            {
                course.AppendData(BitConverter.GetBytes(v));
            }
        }

        table.StateChanged += (from, to) =>
        {
            Add(from, to, table.currentPlayer, sim.Host.Frames);
            if (to == HANDEND)
            {
                course.AppendData(PileBytes(table));
            }
        };
        table.Bought += seat => Add(-1, seat);
        table.LaidOff += (seat, c) => Add(-2, seat, c.Id);

        var result = sim.Play();
        return new GameFingerprint(
            runSeed,
            game,
            string.Join(' ', result.FinalPoints),
            result.Turns,
            result.Steps,
            sim.Host.Frames,
            result.HandsNoOneWentOutOf,
            Short(SHA256.HashData(PileBytes(table))),
            Short(course.GetHashAndReset()));
    }

    /// <summary>The row of this game as it stands in the table of expected games.</summary>
    public string ToInlineData() => string.Create(
        CultureInfo.InvariantCulture,
        $"[InlineData({RunSeed}UL, {Game}, \"{Points}\", {Turns}, {Steps}, {Frames}, {NoOneOut}, \"{Piles}\", \"{Course}\")]");

    /// <summary>Every pile's card numbers in order: the deck, the discard pile, then each seat's hand and its two meld piles.</summary>
    private static byte[] PileBytes(TableController table)
    {
        var text = new StringBuilder();
        void Pile(IEnumerable<card> pile)
        {
            foreach (var c in pile)
            {
                text.Append(c.Id).Append(',');
            }

            text.Append('|');
        }

        Pile(table.deck);
        Pile(table.discard);
        for (var seat = 0; seat < 4; seat++)
        {
            Pile(table.hand[seat]);
            Pile(table.meldZone[seat, 0]);
            Pile(table.meldZone[seat, 1]);
        }

        return Encoding.ASCII.GetBytes(text.ToString());
    }

    private static string Short(byte[] hash) => Convert.ToHexStringLower(hash, 0, 8);
}
