using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// Where every card lies on screen: once per frame every pile is walked and every card placed.
public abstract partial class TableController
{
    /// <summary>The picture that stands for the draw pile.</summary>
    public Image deckSprite = null!;

    /// <summary>Where the discard pile lies.</summary>
    public static readonly Vector3 DiscardPosition = new(97, 0, 0);

    private static readonly Rgba DeckShown = new(1, 1, 1, 1);
    private static readonly Rgba DeckHidden = new(0.3f, 0.11f, 1, 0);

    /// <summary>Places every card of every pile, unless a hand card is being dragged or the table is in meld mode.</summary>
    public void updateCardLayout()
    {
        if (!noCardInHandMoving || STATE == MELDING)
        {
            return;
        }

        for (var p = 0; p < 4; p++)
        {
            LayOutHand(p);
            for (var g = 0; g < 2; g++)
            {
                LayOutMeld(p, g);
            }
        }

        var one = new Vector3(1, 1, 0);
        foreach (var c in discard)
        {
            var obj = c.GameObject;
            obj.LocalScale = one;
            obj.LocalPosition = DiscardPosition;
            obj.SetWorldRotation(0, 0, 0);
            c.Reset();
            obj.SetAsLastSibling();
        }

        var parked = new Vector3(EXILE, 0, 0);
        foreach (var c in deck)
        {
            var obj = c.GameObject;
            obj.LocalScale = one;
            obj.LocalPosition = parked;
            obj.SetAsLastSibling();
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

    private void LayOutHand(int p)
    {
        var cards = hand[p];
        var row = HandRow(cards.Count, p);
        var scale = new Vector3(Kind.HandScale, Kind.HandScale, 0);
        var rotation = new Vector3(0, 0, row.Angle);
        var horizontal = p is 0 or 2;
        for (var k = 0; k < cards.Count; k++)
        {
            var c = cards[k];
            var obj = c.GameObject;
            obj.LocalScale = scale;
            obj.LocalEulerAngles = rotation;
            obj.LocalPosition = horizontal
                ? new Vector3(row.X + (row.StepX * k), row.Y, 0)
                : new Vector3(row.X, row.Y + (row.StepY * k), 0);
            var picture = c.ShownPicture?.Name ?? "";
            if (!IsHandCardName(obj.Name, picture, p))
            {
                obj.Name = "Card-" + picture + "- P" + p;
            }

            obj.SetAsLastSibling();
        }
    }

    private void LayOutMeld(int p, int g)
    {
        var cards = meldZone[p, g];
        if (cards.Count == 0)
        {
            return;
        }

        var (offset, step) = MeldSpacing(cards.Count);
        var scale = new Vector3(Kind.MeldScale, Kind.MeldScale, 0);
        for (var j = 0; j < cards.Count; j++)
        {
            var c = cards[j];
            var t = offset + (step * j);
            var obj = c.GameObject;
            obj.LocalScale = scale;
            c.ShowCardFace();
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
