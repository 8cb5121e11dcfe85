using System.Numerics;
using System.Runtime.InteropServices;
using Velmoran.Engine;

namespace Velmoran.Game;

// Where every card lies on screen. Every frame lays out every pile: what a card itself shows (a hand
// card's object name, a discard's face and ownership, a meld card's face) is set in that frame, while
// the cards' positions, turns, sizes and drawing order are owed to the scene, which puts them in place
// the moment anything reads or changes a screen object's placement or order. Every reader therefore
// sees the cards exactly where a layout done in each frame would have put them, and a headless game that
// nobody looks at never places a card.
public abstract partial class TableController : IDeferredLayout
{
    /// <summary>The picture that stands for the draw pile.</summary>
    public Image deckSprite = null!;

    /// <summary>Where the discard pile lies.</summary>
    public static readonly Vector3 DiscardPosition = new(97, 0, 0);

    private static readonly Rgba DeckShown = new(1, 1, 1, 1);
    private static readonly Rgba DeckHidden = new(0.3f, 0.11f, 1, 0);

    /// <summary>The piles in the order they are laid out, which is the drawing order: each seat's hand and two melds, then the discard pile and the deck.</summary>
    private const int LaidOutPiles = 14;

    private const int PilesPerSeat = 3;
    private const int DiscardSlot = 12;
    private const int DeckSlot = 13;

    // The owed layout: the cards of the laid-out piles back to back as they lay in its frame, and where each pile ends.
    private card[] _owedCards = [];
    private readonly int[] _owedEnds = new int[LaidOutPiles];
    private bool _layoutOwed;

    // For replacing an owed layout by a newer one: the cards that left their piles, and per card the round it was seen arriving in.
    private card[] _leftCards = [];
    private int[] _arrived = [];
    private int _round;

    // Per card (by shoe position), the object name it was last seen to carry in a hand, with the picture and seat it was checked against.
    private string?[] _handName = [];
    private Picture?[] _handNamePicture = [];
    private int[] _handNameSeat = [];

    /// <summary>Lays out every card of every pile, unless a hand card is being dragged or the table is in meld mode.</summary>
    public void updateCardLayout()
    {
        if (!noCardInHandMoving || STATE == MELDING)
        {
            return;
        }

        ShowCards();

        // The layout still owed is replaced by this one when this one sets everything it would set; otherwise it is put in place first.
        if (_layoutOwed && !ReplaceOwed())
        {
            Scene.CatchUpLayout();
        }

        if (!_layoutOwed)
        {
            TakeOwedPiles();
            _layoutOwed = true;
            Scene.OweLayout(this);
        }
    }

    /// <summary>Shows the deck's picture while the deck holds a card, and makes it fully transparent when it is empty.</summary>
    public void updateDeckSprite() => deckSprite.color = deck.Count > 0 ? DeckShown : DeckHidden;

    /// <summary>Where the cards of a hand of <paramref name="number"/> cards of seat <paramref name="player"/> go: first x, x step, first y, y step, angle.</summary>
    public float[] positions(int number, int player)
    {
        var row = HandRow(number, player);
        return [row.X, row.StepX, row.Y, row.StepY, row.Angle];
    }

    /// <summary>Spacing of a meld row of <paramref name="number"/> cards: offset of the first card and step. Depends on the count alone.</summary>
    public float[] meldPosition(int number, int player, int ID)
    {
        _ = player;
        _ = ID;
        var (offset, step) = MeldSpacing(number);
        return [offset, step];
    }

    /// <summary>Spacing of a meld row: half-step s is the whole part of min(25, 200 / n); cards lie 2s apart, centred.</summary>
    public static (float Offset, float Step) MeldSpacing(int number)
    {
        var s = (int)MathF.Min(25f, 200f / number);
        return (s - (s * number), 2 * s);
    }

    /// <summary>Places the cards of the owed layout's piles and puts them in drawing order.</summary>
    void IDeferredLayout.CatchUpLayout()
    {
        _layoutOwed = false;
        for (var p = 0; p < 4; p++)
        {
            LayOutHand(p, OwedPile(p * PilesPerSeat));
            for (var g = 0; g < 2; g++)
            {
                LayOutMeld(p, g, OwedPile((p * PilesPerSeat) + 1 + g));
            }
        }

        var one = new Vector3(1, 1, 0);
        foreach (var c in OwedPile(DiscardSlot))
        {
            var obj = c.GameObject;
            obj.LocalScale = one;
            obj.LocalPosition = DiscardPosition;
            obj.SetWorldRotation(0, 0, 0);
            obj.SetAsLastSibling();
        }

        var parked = new Vector3(EXILE, 0, 0);
        foreach (var c in OwedPile(DeckSlot))
        {
            var obj = c.GameObject;
            obj.LocalScale = one;
            obj.LocalPosition = parked;
            obj.SetAsLastSibling();
        }
    }

    /// <summary>What the cards show of themselves in this frame's layout; each is set only where it differs.</summary>
    private void ShowCards()
    {
        if (_handName.Length != _shoe.Count)
        {
            _handName = new string?[_shoe.Count];
            _handNamePicture = new Picture?[_shoe.Count];
            _handNameSeat = new int[_shoe.Count];
        }

        for (var p = 0; p < 4; p++)
        {
            foreach (var c in CollectionsMarshal.AsSpan(hand[p]))
            {
                NameHandCard(c, p);
            }

            for (var g = 0; g < 2; g++)
            {
                foreach (var c in CollectionsMarshal.AsSpan(meldZone[p, g]))
                {
                    if (!ShowsFace(c))
                    {
                        c.ShowCardFace();
                    }
                }
            }
        }

        foreach (var c in CollectionsMarshal.AsSpan(discard))
        {
            if (!c.isCardMine || !ShowsFace(c))
            {
                c.Reset();
            }
        }
    }

    private static bool ShowsFace(card c) => c.cardImage is null || ReferenceEquals(c.cardImage.sprite, c.cardSprite);

    /// <summary>Gives a hand card the object name of its picture and seat, unless it carries it already.</summary>
    private void NameHandCard(card c, int seat)
    {
        var obj = c.GameObject;
        var picture = c.ShownPicture;
        var id = c.Id;
        var known = c.Table == this && (uint)id < (uint)_handName.Length;
        if (known && ReferenceEquals(obj.Name, _handName[id]) && ReferenceEquals(picture, _handNamePicture[id]) && _handNameSeat[id] == seat)
        {
            return;
        }

        var pictureName = picture?.Name ?? "";
        if (!IsHandCardName(obj.Name, pictureName, seat))
        {
            obj.Name = "Card-" + pictureName + "- P" + seat;
        }

        if (known)
        {
            _handName[id] = obj.Name;
            _handNamePicture[id] = picture;
            _handNameSeat[id] = seat;
        }
    }

    private List<card> LaidOutPile(int slot) => slot switch
    {
        DiscardSlot => discard,
        DeckSlot => deck,
        _ when slot % PilesPerSeat == 0 => hand[slot / PilesPerSeat],
        _ => meldZone[slot / PilesPerSeat, (slot % PilesPerSeat) - 1],
    };

    private ReadOnlySpan<card> OwedPile(int slot)
    {
        var start = slot == 0 ? 0 : _owedEnds[slot - 1];
        return _owedCards.AsSpan(start, _owedEnds[slot] - start);
    }

    /// <summary>Keeps this frame's piles as the owed layout.</summary>
    private void TakeOwedPiles()
    {
        var total = 0;
        for (var slot = 0; slot < LaidOutPiles; slot++)
        {
            total += LaidOutPile(slot).Count;
        }

        if (_owedCards.Length < total)
        {
            _owedCards = new card[Math.Max(total, _shoe.Count)];
        }

        var end = 0;
        for (var slot = 0; slot < LaidOutPiles; slot++)
        {
            var pile = CollectionsMarshal.AsSpan(LaidOutPile(slot));
            pile.CopyTo(_owedCards.AsSpan(end));
            end += pile.Length;
            _owedEnds[slot] = end;
        }
    }

    /// <summary>
    /// Takes this frame's piles as the owed layout in place of the older one still owed, when that loses
    /// nothing the older one would still set. Every card is placed and ordered anew by either, except that
    /// a deck card keeps its turn: so every card the older one places must lie in a pile now, and no card
    /// may have come into the deck. Only the part of each pile that changed is looked at.
    /// </summary>
    private bool ReplaceOwed()
    {
        if (_arrived.Length != _shoe.Count || _round == int.MaxValue)
        {
            _arrived = new int[_shoe.Count];
            _round = 0;
        }

        if (_leftCards.Length < _owedCards.Length)
        {
            _leftCards = new card[_owedCards.Length];
        }

        var round = ++_round;
        var left = 0;
        for (var slot = 0; slot < LaidOutPiles; slot++)
        {
            var before = OwedPile(slot);
            var now = CollectionsMarshal.AsSpan(LaidOutPile(slot));
            var shorter = Math.Min(before.Length, now.Length);
            var head = 0;
            while (head < shorter && before[head] == now[head])
            {
                head++;
            }

            var tail = 0;
            while (tail < shorter - head && before[before.Length - 1 - tail] == now[now.Length - 1 - tail])
            {
                tail++;
            }

            var came = now[head..(now.Length - tail)];
            if (slot == DeckSlot && came.Length > 0)
            {
                return false;
            }

            foreach (var c in came)
            {
                if (c.Table != this || (uint)c.Id >= (uint)_arrived.Length)
                {
                    return false;
                }

                _arrived[c.Id] = round;
            }

            foreach (var c in before[head..(before.Length - tail)])
            {
                _leftCards[left++] = c;
            }
        }

        for (var i = 0; i < left; i++)
        {
            var c = _leftCards[i];
            if (c.Table != this || (uint)c.Id >= (uint)_arrived.Length || _arrived[c.Id] != round)
            {
                return false;
            }
        }

        TakeOwedPiles();
        return true;
    }

    private HandPlacement HandRow(int number, int player)
    {
        var start = -Kind.HandStartPerCard * number;
        return player switch
        {
            0 => new HandPlacement(start, 60, Kind.BottomHandY, 0, 0),
            1 => new HandPlacement(-Kind.SideHandX, 60, start, 60, -90),
            2 => new HandPlacement(start, 60, -Kind.BottomHandY, 0, Kind.TopHandAngle),
            3 => new HandPlacement(Kind.SideHandX, 60, start, 60, 90),
            _ => default,
        };
    }

    private void LayOutHand(int p, ReadOnlySpan<card> cards)
    {
        var row = HandRow(cards.Length, p);
        var scale = new Vector3(Kind.HandScale, Kind.HandScale, 0);
        var rotation = new Vector3(0, 0, row.Angle);
        var horizontal = p is 0 or 2;
        for (var k = 0; k < cards.Length; k++)
        {
            var obj = cards[k].GameObject;
            obj.LocalScale = scale;
            obj.LocalEulerAngles = rotation;
            obj.LocalPosition = horizontal
                ? new Vector3(row.X + (row.StepX * k), row.Y, 0)
                : new Vector3(row.X, row.Y + (row.StepY * k), 0);
            obj.SetAsLastSibling();
        }
    }

    private void LayOutMeld(int p, int g, ReadOnlySpan<card> cards)
    {
        if (cards.Length == 0)
        {
            return;
        }

        var (offset, step) = MeldSpacing(cards.Length);
        var scale = new Vector3(Kind.MeldScale, Kind.MeldScale, 0);
        for (var j = 0; j < cards.Length; j++)
        {
            var t = offset + (step * j);
            var obj = cards[j].GameObject;
            obj.LocalScale = scale;
            var (position, angle) = p switch
            {
                0 => (new Vector3(t, -Kind.MeldRowY - (Kind.MeldRowStep * g), 0), 0f),
                1 => (new Vector3(-Kind.MeldRowX + (Kind.MeldRowStep * g), -t, 0), -90f),
                2 => (new Vector3(t, Kind.MeldRowY + (Kind.MeldRowStep * g), 0), -180f),
                _ => (new Vector3(Kind.MeldRowX - (Kind.MeldRowStep * g), t, 0), -270f),
            };
            obj.LocalPosition = position;
            obj.SetWorldRotation(0, 0, angle);
            obj.SetAsLastSibling();
        }
    }

    /// <summary>Whether a hand card already carries its layout name, checked without building the string.</summary>
    private static bool IsHandCardName(string name, string picture, int seat)
    {
        const string prefix = "Card-";
        const string seatMark = "- P";
        var span = name.AsSpan();
        return span.Length == prefix.Length + picture.Length + seatMark.Length + 1
            && span.StartsWith(prefix, StringComparison.Ordinal)
            && span.Slice(prefix.Length, picture.Length).SequenceEqual(picture)
            && span.Slice(prefix.Length + picture.Length, seatMark.Length).SequenceEqual(seatMark)
            && span[^1] == (char)('0' + seat);
    }

    private readonly record struct HandPlacement(float X, float StepX, float Y, float StepY, float Angle);
}
