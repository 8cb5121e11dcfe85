using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Velmoran.Engine;

namespace Velmoran.Game;

// Where every card lies on screen. Every frame lays out every pile, but the work is owed to the scene
// rather than done: the frame keeps the piles as they lie, and the cards are placed (position, turn,
// size, drawing order, a hand card's object name, the face of a meld or discard card) the moment
// anything reads or changes a screen object's placement or order, or one card's name or picture. So
// every reader sees the cards exactly where a layout done in each frame would have put them, and a
// headless game that nobody looks at never places a card. Only the ownership of a card that has come
// onto the discard pile is set in the frame itself, as it is a plain field of the card.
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

    // The piles as the last layout frame found them, each in an array of its own, and whether that layout is still owed.
    private readonly card[][] _laidOut = [[], [], [], [], [], [], [], [], [], [], [], [], [], []];
    private readonly int[] _laidOutCount = new int[LaidOutPiles];

    // Which pile each kept copy was last found equal to, at which of its versions: a pile still at that version holds the same cards.
    private readonly Pile?[] _keptPile = new Pile?[LaidOutPiles];
    private readonly int[] _keptVersion = new int[LaidOutPiles];
    private bool _hasLaidOut;
    private bool _layoutOwed;

    /// <summary>One bit per laid-out pile that changed since the last layout frame looked: every change of a pile sets its bit.</summary>
    internal int TouchedPiles;

    /// <summary>Counts the owed layouts; a card's name and face count as put in place early when its mark holds the current number.</summary>
    private int _owedNumber;

    private int[] _early = [];

    // What changed since the last layout frame: per card the frame it came into a pile and the pile, and the cards that left a pile.
    private int _frameNumber;
    private int[] _cameIn = [];
    private int[] _cameTo = [];
    private card[] _leftCards = [];
    private int[] _leftFrom = [];
    private int _leftCount;
    private int _discardCameStart;
    private int _discardCameEnd;
    private readonly int[] _cameStart = new int[LaidOutPiles];
    private readonly int[] _cameEnd = new int[LaidOutPiles];
    private bool _cardsKept;

    // Per card the pile it lies in in the owed layout, while that layout holds every card of this table once.
    private int[] _slotOf = [];
    private bool _eachCardOnce;

    // The laid-out piles, in drawing order.
    private readonly PileOnTable[] _piles = new PileOnTable[LaidOutPiles];

    // The drawing order the placed cards keep: a block of sibling stamps with the deck's cards at its top and
    // the other piles' cards given stamps upwards from its bottom, each layout above the one before. So a
    // layout may leave the deck as it lies when nothing ordered or moved any object since the last one and
    // the deck only lost cards from its end, but for one card that this layout places again (the card being
    // dragged): the cards lie and are ordered as placing the deck again would.
    private const long StampBlock = 1 << 16;
    private long _nextStamp;
    private long _deckStamps;
    private card[] _placedDeck = [];
    private int _placedDeckCount = -1;
    private int _watch;

    /// <summary>Lays out every card of every pile, unless a hand card is being dragged or the table is in meld mode.</summary>
    public void updateCardLayout()
    {
        if (!noCardInHandMoving || STATE == MELDING)
        {
            return;
        }

        PrepareLayoutArrays();
        if (!_hasLaidOut)
        {
            TouchedPiles = 0;
            KeepPiles(changed: (1 << LaidOutPiles) - 1, sameBefore: null);
            MapSlots();
            _hasLaidOut = true;
            OweNewLayout();
            foreach (var c in discard.AsSpan())
            {
                c.isCardMine = true;
            }

            return;
        }

        var frame = ++_frameNumber;
        var changed = FindChanges(frame);
        if (changed == 0)
        {
            // The same piles again: a layout already put in place is owed once more, as something may have moved a card since.
            if (!_layoutOwed)
            {
                OweNewLayout();
            }

            return;
        }

        if (_layoutOwed && !HandOver(frame))
        {
            Scene.CatchUpLayout();
        }

        KeepPiles(changed, sameBefore: _cameStart);
        MoveSlots(changed);
        OweNewLayout();

        // A card that comes onto the discard pile becomes the human player's at once, as Reset makes it.
        foreach (var c in discard.AsSpan()[_discardCameStart.._discardCameEnd])
        {
            c.isCardMine = true;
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

    /// <summary>Places every card of the owed layout's piles, names the hand cards, shows the faces and puts the cards in drawing order.</summary>
    void IDeferredLayout.CatchUpLayout()
    {
        _layoutOwed = false;
        var deck = LaidOut(DeckSlot);
        var others = 0;
        for (var slot = 0; slot < DeckSlot; slot++)
        {
            others += _laidOutCount[slot];
        }

        var deckLies = DeckLiesPlaced(deck, others);
        if (!deckLies)
        {
            _nextStamp = Scene.TakeSiblingStamps(StampBlock + deck.Length);
            _deckStamps = _nextStamp + StampBlock;
        }

        var stampsBefore = Scene.SiblingStampsTaken;
        for (var p = 0; p < 4; p++)
        {
            LayOutHand(p, LaidOut(p * PilesPerSeat));
            for (var g = 0; g < 2; g++)
            {
                LayOutMeld(p, g, LaidOut((p * PilesPerSeat) + 1 + g));
            }
        }

        var one = new Vector3(1, 1, 0);
        foreach (var c in LaidOut(DiscardSlot))
        {
            var obj = c.GameObject;
            obj.LocalScale = one;
            obj.LocalPosition = DiscardPosition;
            obj.SetWorldRotation(0, 0, 0);
            if (!IsEarly(c))
            {
                c.ShowCardFace();
            }

            obj.SetSiblingStamp(_nextStamp++);
        }

        if (deckLies)
        {
            _placedDeckCount = deck.Length;
        }
        else
        {
            PlaceDeck(deck, orderedInBlock: Scene.SiblingStampsTaken == stampsBefore);
        }

        _watch = Scene.PlacementWatch.Start();
    }

    /// <summary>
    /// Whether the deck's cards already lie and are ordered as placing them again would set them: the last
    /// layout placed them at the top of the block, each card lies in one pile, nothing moved or ordered any
    /// object since but at most one card that lies in another pile, which this layout places and orders
    /// again; the deck holds the start of what was placed, and the block still has room below the deck for
    /// the <paramref name="others"/> cards of the other piles.
    /// </summary>
    private bool DeckLiesPlaced(ReadOnlySpan<card> deck, int others) =>
        _placedDeckCount >= deck.Length
        && _eachCardOnce
        && Scene.PlacementWatch.AtMostOneChanged(_watch, out var moved)
        && (moved is null || (moved.GetComponent<card>() is { } c && IsOwn(c) && _slotOf[c.Id] != DeckSlot))
        && _nextStamp + others <= _deckStamps
        && SamePrefix(_placedDeck.AsSpan(0, deck.Length), deck) == deck.Length;

    /// <summary>Parks the deck's cards off the table, drawn last in deck order, at the top of the block when no other object took a stamp in this layout.</summary>
    private void PlaceDeck(ReadOnlySpan<card> deck, bool orderedInBlock)
    {
        var one = new Vector3(1, 1, 0);
        var parked = new Vector3(EXILE, 0, 0);
        for (var i = 0; i < deck.Length; i++)
        {
            var obj = deck[i].GameObject;
            obj.LocalScale = one;
            obj.LocalPosition = parked;
            if (orderedInBlock)
            {
                obj.SetSiblingStamp(_deckStamps + i);
            }
            else
            {
                obj.SetAsLastSibling();
            }
        }

        if (!orderedInBlock)
        {
            _placedDeckCount = -1;
            return;
        }

        if (_placedDeck.Length < deck.Length)
        {
            _placedDeck = new card[Math.Max(deck.Length, 2 * _placedDeck.Length)];
        }

        deck.CopyTo(_placedDeck);
        _placedDeckCount = deck.Length;
    }

    /// <summary>Before a card's name or picture is read or changed: the name and face the owed layout gives that card.</summary>
    void IDeferredLayout.CatchUpLayout(ScreenObject target)
    {
        if (!_layoutOwed || target.GetComponent<card>() is not { } c || !IsOwn(c) || IsEarly(c))
        {
            return;
        }

        _early[c.Id] = _owedNumber;
        if (_eachCardOnce)
        {
            if (_slotOf[c.Id] != DeckSlot)
            {
                ShowAsLaidOut(c, _slotOf[c.Id]);
            }

            return;
        }

        for (var slot = 0; slot < DeckSlot; slot++)
        {
            foreach (var x in LaidOut(slot))
            {
                if (x == c)
                {
                    ShowAsLaidOut(c, slot);
                }
            }
        }
    }

    /// <summary>After the kept piles changed: the cards that came into a pile now lie there; a change that lost or doubled a card maps every pile again.</summary>
    private void MoveSlots(int changed)
    {
        if (!_eachCardOnce || !_cardsKept)
        {
            MapSlots();
            return;
        }

        for (var slot = 0; slot < LaidOutPiles; slot++)
        {
            if ((changed & (1 << slot)) == 0)
            {
                continue;
            }

            foreach (var c in _piles[slot].Cards.AsSpan()[_cameStart[slot].._cameEnd[slot]])
            {
                _slotOf[c.Id] = slot;
            }
        }
    }

    /// <summary>Maps every card of the kept piles to its pile, and tells whether each card of this table lies in them once.</summary>
    private void MapSlots()
    {
        var round = ++_frameNumber;
        var seen = 0;
        _eachCardOnce = true;
        for (var slot = 0; slot < LaidOutPiles && _eachCardOnce; slot++)
        {
            foreach (var c in LaidOut(slot))
            {
                if (!IsOwn(c) || _cameIn[c.Id] == round)
                {
                    _eachCardOnce = false;
                    break;
                }

                _cameIn[c.Id] = round;
                _slotOf[c.Id] = slot;
                seen++;
            }
        }

        _eachCardOnce &= seen == _shoe.Count;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsOwn(card c) => c.Table == this && (uint)c.Id < (uint)_early.Length;

    private bool IsEarly(card c) => IsOwn(c) && _early[c.Id] == _owedNumber;

    /// <summary>What a pile's layout sets on the card itself: a hand card's object name, a meld or discard card's face.</summary>
    private static void ShowAsLaidOut(card c, int slot)
    {
        if (!IsHandSlot(slot))
        {
            c.ShowCardFace();
            return;
        }

        c.NameInHand(c.ShownPicture, slot / PilesPerSeat);
    }

    private void OweNewLayout()
    {
        _owedNumber++;
        if (!_layoutOwed)
        {
            _layoutOwed = true;
            Scene.OweLayout(this);
        }
    }

    private void PrepareLayoutArrays()
    {
        var shoe = _shoe.Count;
        if (_early.Length != shoe)
        {
            _early = new int[shoe];
            _cameIn = new int[shoe];
            _cameTo = new int[shoe];
            _slotOf = new int[shoe];

            // In a frame each card leaves at most one pile, unless a pile holds it twice.
            _leftCards = new card[shoe];
            _leftFrom = new int[shoe];
            _eachCardOnce = false;
            _frameNumber = 0;
        }

        // A table's piles are the same objects all its life: looked up once.
        if (_piles[DeckSlot].Cards is null)
        {
            for (var p = 0; p < 4; p++)
            {
                _piles[p * PilesPerSeat].Cards = hand[p];
                _piles[(p * PilesPerSeat) + 1].Cards = meldZone[p, 0];
                _piles[(p * PilesPerSeat) + 2].Cards = meldZone[p, 1];
            }

            _piles[DiscardSlot].Cards = discard;
            _piles[DeckSlot].Cards = deck;
            for (var slot = 0; slot < LaidOutPiles; slot++)
            {
                _piles[slot].Cards.LayoutBit = 1 << slot;
            }
        }

        if (_frameNumber == int.MaxValue)
        {
            Array.Clear(_cameIn);
            _frameNumber = 0;
        }
    }

    private ReadOnlySpan<card> LaidOut(int slot) => _laidOut[slot].AsSpan(0, _laidOutCount[slot]);

    // The hot loops here are compiled fully optimised from their first call: on a single processor the
    // runtime waits long before it recompiles code that runs often, and whole games run meanwhile.
    /// <summary>Keeps the piles whose bits are set as they lie now; a pile's kept copy is already right before its place in <paramref name="sameBefore"/>, when given.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void KeepPiles(int changed, int[]? sameBefore)
    {
        while (changed != 0)
        {
            var slot = BitOperations.TrailingZeroCount(changed);
            changed &= changed - 1;
            var pile = _piles[slot].Cards.AsSpan();
            var from = sameBefore?[slot] ?? 0;
            if (_laidOut[slot].Length < pile.Length)
            {
                // As much room as the pile itself has, so the copy grows when the pile does.
                _laidOut[slot] = new card[Math.Max(Math.Max(pile.Length, _piles[slot].Cards.Capacity), 2 * _laidOut[slot].Length)];
                from = 0;
            }

            // Mostly a card or two past the unchanged start, which a plain loop copies sooner than a block move.
            var kept = _laidOut[slot].AsSpan(0, pile.Length);
            if (pile.Length - from <= 8)
            {
                for (var i = from; i < pile.Length; i++)
                {
                    kept[i] = pile[i];
                }
            }
            else
            {
                pile[from..].CopyTo(kept[from..]);
            }

            _laidOutCount[slot] = pile.Length;
            Kept(slot);
        }
    }

    /// <summary>
    /// Compares each pile touched since the last layout frame with that frame's: the cards in the part
    /// that differs have left or come into it. Returns one bit per pile that changed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int FindChanges(int frame)
    {
        var changed = 0;
        var came = 0;
        _cardsKept = true;
        _leftCount = 0;
        _discardCameStart = 0;
        _discardCameEnd = 0;

        // A pile no change touched is still at the version it was kept at; the others go in drawing order.
        var touched = TouchedPiles;
        TouchedPiles = 0;
        while (touched != 0)
        {
            var slot = BitOperations.TrailingZeroCount(touched);
            touched &= touched - 1;
            var pile = _piles[slot].Cards;
            if (pile == _keptPile[slot] && pile.Version == _keptVersion[slot])
            {
                continue;
            }

            var before = LaidOut(slot);
            var now = pile.AsSpan();

            // The pile tells how far from the start nothing changed since it was kept, and the rest is compared.
            var known = pile == _keptPile[slot] ? Math.Min(pile.UnchangedBelow(_keptVersion[slot]), before.Length) : 0;
            var head = known + SamePrefix(before[known..], now[known..]);
            if (head == before.Length && head == now.Length)
            {
                Kept(slot);
                continue;
            }

            var tail = SameSuffix(before[head..], now[head..]);

            changed |= 1 << slot;
            _cameStart[slot] = head;
            _cameEnd[slot] = now.Length - tail;
            if (slot == DiscardSlot)
            {
                _discardCameStart = head;
                _discardCameEnd = now.Length - tail;
            }

            foreach (var c in now[head..(now.Length - tail)])
            {
                came++;
                if (!IsOwn(c) || _cameIn[c.Id] == frame)
                {
                    _cardsKept = false;
                    continue;
                }

                _cameIn[c.Id] = frame;
                _cameTo[c.Id] = slot;
            }

            var gone = before[head..(before.Length - tail)];
            if (_leftCards.Length < _leftCount + gone.Length)
            {
                Array.Resize(ref _leftCards, Math.Max(_leftCount + gone.Length, 2 * _leftCards.Length));
                Array.Resize(ref _leftFrom, _leftCards.Length);
            }

            foreach (var c in gone)
            {
                _leftCards[_leftCount] = c;
                _leftFrom[_leftCount++] = slot;
            }
        }

        // The piles hold the same cards as before when every card that left one came into one, once.
        _cardsKept &= came == _leftCount;
        for (var i = 0; i < _leftCount && _cardsKept; i++)
        {
            var c = _leftCards[i];
            _cardsKept = IsOwn(c) && _cameIn[c.Id] == frame;
        }

        return changed;
    }

    private void Kept(int slot)
    {
        var pile = _piles[slot].Cards;
        _keptPile[slot] = pile;
        _keptVersion[slot] = pile.Version;
        pile.Mark();
    }

    /// <summary>How many cards from the start of the two rows are the same cards.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int SamePrefix(ReadOnlySpan<card> a, ReadOnlySpan<card> b)
    {
        var n = Math.Min(a.Length, b.Length);
        ref var x = ref MemoryMarshal.GetReference(a);
        ref var y = ref MemoryMarshal.GetReference(b);
        var i = 0;

        // Four cards a step while all four agree, then one by one.
        while (i + 4 <= n
            && Unsafe.Add(ref x, i) == Unsafe.Add(ref y, i)
            && Unsafe.Add(ref x, i + 1) == Unsafe.Add(ref y, i + 1)
            && Unsafe.Add(ref x, i + 2) == Unsafe.Add(ref y, i + 2)
            && Unsafe.Add(ref x, i + 3) == Unsafe.Add(ref y, i + 3))
        {
            i += 4;
        }

        while (i < n && Unsafe.Add(ref x, i) == Unsafe.Add(ref y, i))
        {
            i++;
        }

        return i;
    }

    /// <summary>How many cards from the end of the two rows are the same cards.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int SameSuffix(ReadOnlySpan<card> a, ReadOnlySpan<card> b)
    {
        var n = Math.Min(a.Length, b.Length);
        if (n == 0)
        {
            return 0;
        }

        ref var x = ref Unsafe.Add(ref MemoryMarshal.GetReference(a), a.Length - 1);
        ref var y = ref Unsafe.Add(ref MemoryMarshal.GetReference(b), b.Length - 1);
        var i = 0;
        while (i < n && Unsafe.Subtract(ref x, i) == Unsafe.Subtract(ref y, i))
        {
            i++;
        }

        return i;
    }

    /// <summary>
    /// Hands the owed layout over to this frame's piles, which place and order every card anew, when the
    /// older one would set nothing more: every card that left a pile lies in another, and none came into
    /// the deck, where a card keeps its turn. What the older one gives a card itself that the newer does
    /// not (the name of a card that left a hand, the face of one that left a meld or the discard pile) is
    /// put in place now. False when the older layout must be put in place first.
    /// </summary>
    private bool HandOver(int frame)
    {
        for (var i = 0; i < _leftCount; i++)
        {
            var c = _leftCards[i];
            if (!IsOwn(c) || _cameIn[c.Id] != frame || _cameTo[c.Id] == DeckSlot)
            {
                return false;
            }
        }
        for (var i = 0; i < _leftCount; i++)
        {
            var c = _leftCards[i];
            var from = _leftFrom[i];
            if (IsHandSlot(from) != IsHandSlot(_cameTo[c.Id]) && !IsEarly(c))
            {
                // Where each card lies once, what the older layout sets on this card is that of the pile it
                // left: marked as put in place, the card's own look-ups of the owed layout end at once.
                if (_eachCardOnce)
                {
                    _early[c.Id] = _owedNumber;
                }

                ShowAsLaidOut(c, from);
            }
        }

        return true;
    }

    /// <summary>A hand's pile, whose layout names its cards; that of a meld or the discard pile shows their faces.</summary>
    private static bool IsHandSlot(int slot) => slot < DiscardSlot && slot % PilesPerSeat == 0;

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
            var c = cards[k];
            var obj = c.GameObject;
            obj.LocalScale = scale;
            obj.LocalEulerAngles = rotation;
            obj.LocalPosition = horizontal
                ? new Vector3(row.X + (row.StepX * k), row.Y, 0)
                : new Vector3(row.X, row.Y + (row.StepY * k), 0);
            if (!IsEarly(c))
            {
                ShowAsLaidOut(c, p * PilesPerSeat);
            }

            obj.SetSiblingStamp(_nextStamp++);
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
            var c = cards[j];
            var t = offset + (step * j);
            var obj = c.GameObject;
            obj.LocalScale = scale;
            if (!IsEarly(c))
            {
                c.ShowCardFace();
            }

            var (position, angle) = p switch
            {
                0 => (new Vector3(t, -Kind.MeldRowY - (Kind.MeldRowStep * g), 0), 0f),
                1 => (new Vector3(-Kind.MeldRowX + (Kind.MeldRowStep * g), -t, 0), -90f),
                2 => (new Vector3(t, Kind.MeldRowY + (Kind.MeldRowStep * g), 0), -180f),
                _ => (new Vector3(Kind.MeldRowX - (Kind.MeldRowStep * g), t, 0), -270f),
            };
            obj.LocalPosition = position;
            obj.SetWorldRotation(0, 0, angle);
            obj.SetSiblingStamp(_nextStamp++);
        }
    }

    /// <summary>One laid-out pile; a struct, so that keeping it costs no element type check.</summary>
    private struct PileOnTable
    {
        public Pile Cards;
    }

    private readonly record struct HandPlacement(float X, float StepX, float Y, float StepY, float Angle);
}
