using System.Collections;
using System.Runtime.InteropServices;

namespace Velmoran.Game;

/// <summary>What a pile of the table is for.</summary>
public enum PileKind
{
    Deck,
    Discard,
    Hand,
    Meld,
}

/// <summary>
/// One pile of a table: an ordered row of card objects whose top is the last. Anyone may read it; only
/// the table's shoe changes it (<c>TableController.Shoe.cs</c>), so that every move of a card is one
/// move event and no card can lie in two piles. The writers are internal for that one caller and for
/// the test fixtures that stack piles.
/// </summary>
public sealed class Pile : IReadOnlyList<card>
{
    private readonly List<card> _cards;

    internal Pile(TableController owner, PileKind kind, int seat = -1, int group = -1, int capacity = 0)
    {
        _cards = new List<card>(capacity);
        Owner = owner;
        Kind = kind;
        Seat = seat;
        Group = group;
    }

    /// <summary>The table the pile belongs to.</summary>
    public TableController Owner { get; }

    public PileKind Kind { get; }

    /// <summary>The seat of a hand or a meld pile; -1 for the deck and the discard pile.</summary>
    public int Seat { get; }

    /// <summary>The contract group of a meld pile; -1 for the other piles.</summary>
    public int Group { get; }

    public int Count => _cards.Count;

    public card this[int index] => _cards[index];

    /// <summary>The cards in order, without a copy; valid until the pile next changes.</summary>
    public ReadOnlySpan<card> AsSpan() => CollectionsMarshal.AsSpan(_cards);

    /// <summary>Where this very card object lies in the pile, or -1.</summary>
    public int IndexOf(card c)
    {
        var cards = AsSpan();
        for (var i = 0; i < cards.Length; i++)
        {
            if (ReferenceEquals(cards[i], c))
            {
                return i;
            }
        }

        return -1;
    }

    public bool Contains(card c) => IndexOf(c) >= 0;

    public List<card>.Enumerator GetEnumerator() => _cards.GetEnumerator();

    IEnumerator<card> IEnumerable<card>.GetEnumerator() => _cards.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _cards.GetEnumerator();

    public override string ToString() => Kind switch
    {
        PileKind.Deck => "deck",
        PileKind.Discard => "discard",
        PileKind.Hand => $"hand {Seat}",
        _ => $"meld {Seat}/{Group}",
    };

    /// <summary>Makes room for this many cards at once, so that a pile filled card by card is not copied as it grows.</summary>
    internal void EnsureCapacity(int count) => _cards.EnsureCapacity(count);

    /// <summary>How many cards the pile holds before it must grow.</summary>
    internal int Capacity => _cards.Capacity;

    /// <summary>Raised by every change of the pile (a look at <see cref="Writable"/> counts as one): while it holds, the pile holds what it held.</summary>
    internal int Version { get; private set; }

    // The version of the last mark, and the first place any change since then may have touched.
    private int _markedVersion = -1;
    private int _changedFrom;

    /// <summary>Marks the pile as it is now, for <see cref="UnchangedBelow"/>; the last mark is the one that counts.</summary>
    internal void Mark()
    {
        _markedVersion = Version;
        _changedFrom = int.MaxValue;
    }

    /// <summary>
    /// How many cards from the start are where they lay at <paramref name="version"/>, as far as the
    /// pile can tell: at its last mark's version, the places before the first one changed since; else none.
    /// </summary>
    internal int UnchangedBelow(int version) => version == _markedVersion ? Math.Min(_changedFrom, Count) : 0;

    internal void Insert(int index, card c)
    {
        Changing(index);
        _cards.Insert(index, c);
    }

    internal void Add(card c)
    {
        Changing(Count);
        _cards.Add(c);
    }

    internal void AddRange(IEnumerable<card> cards)
    {
        Changing(Count);
        _cards.AddRange(cards);
    }

    internal void AddRange(ReadOnlySpan<card> cards)
    {
        Changing(Count);
        _cards.AddRange(cards);
    }

    internal void RemoveAt(int index)
    {
        Changing(index);
        _cards.RemoveAt(index);
    }

    internal bool Remove(card c)
    {
        var i = IndexOf(c);
        if (i < 0)
        {
            return false;
        }

        Changing(i);
        _cards.RemoveAt(i);
        return true;
    }

    internal void RemoveRange(int index, int count)
    {
        Changing(index);
        _cards.RemoveRange(index, count);
    }

    internal void Clear()
    {
        Changing(0);
        _cards.Clear();
    }

    /// <summary>The pile's row itself, for the shoe's reordering in place.</summary>
    internal Span<card> Writable
    {
        get
        {
            Changing(0);
            return CollectionsMarshal.AsSpan(_cards);
        }
    }

    /// <summary>The pile's bit in its table's <see cref="TableController.TouchedPiles"/>, once the table's layout has looked it up; 0 until then.</summary>
    internal int LayoutBit { get; set; }

    /// <summary>A change that leaves the cards before <paramref name="index"/> where they are.</summary>
    private void Changing(int index)
    {
        Version++;
        _changedFrom = Math.Min(_changedFrom, index);
        Owner.TouchedPiles |= LayoutBit;
    }
}
