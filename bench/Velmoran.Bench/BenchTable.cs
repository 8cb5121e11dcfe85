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

    /// <summary>Finds distinct cards by code ("7H 2C JK") in the deck, the discard pile or any hand, leaving them where they lie.</summary>
    public List<card> Find(string codes)
    {
        var found = new List<card>();
        foreach (var code in codes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            CardCodes.TryParse(code, out var type, out var number);
            found.Add(new[] { M.deck, M.discard }.Concat(M.hand).SelectMany(p => p)
                .First(c => c.type == type && c.number == number && !found.Contains(c)));
        }

        return found;
    }

    /// <summary>Empties a seat's hand into the deck and gives it these cards, moved through the table's own moves.</summary>
    public void Give(int seat, string codes)
    {
        foreach (var c in M.hand[seat].ToList())
        {
            M.sendThisCardFromTO(c, M.hand[seat], M.deck);
        }

        MoveTo(Find(codes), M.hand[seat]);
    }

    public void Meld(int seat, string group0, string group1)
    {
        MoveTo(Find(group0), M.meldZone[seat, 0]);
        MoveTo(Find(group1), M.meldZone[seat, 1]);
        M.alreadyMeld[seat] = true;
    }

    private void MoveTo(List<card> cards, Pile pile)
    {
        foreach (var c in cards)
        {
            M.sendThisCardFromTO(c, M.PileOf(c)!, pile);
        }
    }
}
