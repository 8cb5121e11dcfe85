using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Bench;

/// <summary>A dealt single-player table on a headless host, with cards of the shoe placed by code.</summary>
internal sealed class BenchTable
{
    public BenchTable(ulong seed)
    {
        Scene = new Scene(new Platform());
        Screen = TableScreen.Build(Scene, new TableScreenOptions { Random = new SeededRandom(seed), Sound = false });
        Host = new HeadlessHost(Scene);
        Screen.Show();
        while (M.STATE != TableController.WAITFORCARDDRAW)
        {
            Host.StepToNextEvent();
        }

        M.CancelInvoke();
    }

    public Scene Scene { get; }

    public TableScreen Screen { get; }

    public HeadlessHost Host { get; }

    public GameManager M => Screen.Manager;

    /// <summary>Takes cards by code ("7H 2C JK") from the deck, the discard pile or any hand.</summary>
    public List<card> Take(string codes)
    {
        var taken = new List<card>();
        foreach (var code in codes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            CardCodes.TryParse(code, out var type, out var number);
            var source = new[] { M.deck, M.discard }.Concat(M.hand).First(p => p.Exists(c => c.type == type && c.number == number));
            var found = source.First(c => c.type == type && c.number == number);
            source.Remove(found);
            taken.Add(found);
        }

        return taken;
    }

    public void Give(int seat, string codes)
    {
        M.deck.AddRange(M.hand[seat]);
        M.hand[seat].Clear();
        M.hand[seat].AddRange(Take(codes));
    }

    public void Meld(int seat, string group0, string group1)
    {
        M.meldZone[seat, 0].AddRange(Take(group0));
        M.meldZone[seat, 1].AddRange(Take(group1));
        M.alreadyMeld[seat] = true;
    }
}
