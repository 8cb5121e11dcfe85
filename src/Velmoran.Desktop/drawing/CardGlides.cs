using System.Numerics;
using Velmoran.Game;

namespace Velmoran.Desktop;

/// <summary>
/// Where the window draws each card: on its way from where it was drawn last to where the layout puts
/// it. A card whose place changes glides there with an ease-out (<see cref="NormalSeconds"/>, or
/// <see cref="FastSeconds"/>) on the scene's clock; a card coming out of the deck starts at the deck's
/// picture and a card going into it ends there, since the deck's cards lie parked off the table. A card
/// being dragged, every card with motion off, and a card not drawn in the frame before are drawn where
/// the layout puts them. Only the drawing reads this: the cards' objects keep the layout's places, so
/// the pointer, the rules and a headless game see no motion at all. Per card the state lies in arrays
/// made once per table; a frame allocates nothing.
/// </summary>
public sealed class CardGlides
{
    public const float NormalSeconds = 0.25f;
    public const float FastSeconds = 0.12f;

    private TableGlides[] _tables = [];
    private TableGlides? _last;
    private double _now;
    private double _before;
    // Starts past 0, so a card no frame has listed yet counts as not drawn in the frame before.
    private int _frame = 1;

    /// <summary>How the cards move; <see cref="CardMotion.Off"/> draws every card where the layout puts it.</summary>
    public CardMotion Motion { get; set; } = CardMotion.Normal;

    /// <summary>Cards drawn away from the layout's place in the frame begun last.</summary>
    public int Moving { get; private set; }

    /// <summary>How long a glide takes with <paramref name="motion"/>; 0 when cards do not move.</summary>
    public static float Seconds(CardMotion motion) => motion switch
    {
        CardMotion.Normal => NormalSeconds,
        CardMotion.Fast => FastSeconds,
        _ => 0f,
    };

    /// <summary>The ease-out of a glide: the part of the way done after <paramref name="t"/> of its time (0 to 1), fast at first, slowing to a stop.</summary>
    public static float Ease(float t)
    {
        var left = 1f - Math.Clamp(t, 0f, 1f);
        return 1f - (left * left * left);
    }

    /// <summary>Begins a frame drawn at <paramref name="now"/> seconds of the scene's clock.</summary>
    public void BeginFrame(double now)
    {
        _before = _now;
        _now = now;
        _frame++;
        Moving = 0;
    }

    /// <summary>Where to draw <paramref name="c"/> this frame, the layout putting it at <paramref name="target"/>.</summary>
    internal SceneRenderer.Placement Place(card c, in SceneRenderer.Placement target)
    {
        if (c.Table is not { } table || Of(table, c.Id) is not { } glides)
        {
            return target;
        }

        var id = c.Id;
        var seen = glides.Listed[id] == _frame - 1;
        glides.Listed[id] = _frame;
        var seconds = Seconds(Motion);
        if (!seen || seconds <= 0f || (table.DraggedCard == c && !table.noCardInHandMoving))
        {
            glides.Settle(id, target);
            return target;
        }

        if (target != glides.To[id])
        {
            // A new place: the glide starts where the card is drawn now, or at the deck's picture for a card
            // the deck held; a card going into the deck ends at its picture and is then parked unseen.
            var from = glides.Drawn[id];
            if (SceneRenderer.OffTable(from.Position))
            {
                from = glides.Deck(from, _frame);
            }

            glides.From[id] = from;
            glides.To[id] = target;
            // The card moved after the frame before was drawn: the glide counts from then, so this frame
            // already shows it on its way.
            glides.Start[id] = _before;
            glides.Gliding[id] = true;
        }

        if (!glides.Gliding[id])
        {
            glides.Drawn[id] = target;
            return target;
        }

        var t = (float)((_now - glides.Start[id]) / seconds);
        if (t >= 1f)
        {
            glides.Settle(id, target);
            return target;
        }

        var goal = SceneRenderer.OffTable(target.Position) ? glides.Deck(target, _frame) : target;
        var drawn = Between(glides.From[id], goal, Ease(t));
        glides.Drawn[id] = drawn;
        Moving++;
        return drawn;
    }

    /// <summary>The placement a part <paramref name="k"/> of the way from <paramref name="a"/> to <paramref name="b"/>, turning the shorter way round.</summary>
    internal static SceneRenderer.Placement Between(in SceneRenderer.Placement a, in SceneRenderer.Placement b, float k)
    {
        var turn = b.Rotation - a.Rotation;
        turn -= MathF.Tau * MathF.Round(turn / MathF.Tau);
        return new SceneRenderer.Placement(
            Vector2.Lerp(a.Position, b.Position, k),
            a.Rotation + (turn * k),
            Vector2.Lerp(a.Scale, b.Scale, k));
    }

    private TableGlides? Of(TableController table, int id)
    {
        var glides = _last;
        if (glides is null || glides.Table != table)
        {
            glides = null;
            foreach (var t in _tables)
            {
                if (t.Table == table)
                {
                    glides = t;
                    break;
                }
            }

            if (glides is null)
            {
                // A table seen for the first time: its arrays, once.
                glides = new TableGlides(table);
                Array.Resize(ref _tables, _tables.Length + 1);
                _tables[^1] = glides;
            }

            _last = glides;
        }

        if (id < 0)
        {
            return null;
        }

        if (id >= glides.Listed.Length)
        {
            // Cards made since (a networked table's arrive one by one): room for the whole shoe.
            glides.Grow(Math.Max(id + 1, glides.Table.Shoe.Count));
        }

        return glides;
    }

    /// <summary>One table's cards, by their number.</summary>
    private sealed class TableGlides(TableController table)
    {
        public readonly TableController Table = table;
        public SceneRenderer.Placement[] From = [];
        public SceneRenderer.Placement[] To = [];
        public SceneRenderer.Placement[] Drawn = [];
        public double[] Start = [];
        public bool[] Gliding = [];
        public int[] Listed = [];
        private SceneRenderer.Placement _deck;
        private int _deckFrame = -1;

        public void Grow(int cards)
        {
            Array.Resize(ref From, cards);
            Array.Resize(ref To, cards);
            Array.Resize(ref Drawn, cards);
            Array.Resize(ref Start, cards);
            Array.Resize(ref Gliding, cards);
            Array.Resize(ref Listed, cards);
        }

        public void Settle(int id, in SceneRenderer.Placement target)
        {
            To[id] = target;
            Drawn[id] = target;
            Gliding[id] = false;
        }

        /// <summary>A parked card's placement moved onto the deck's picture (its place and turn; the card keeps its size).</summary>
        public SceneRenderer.Placement Deck(in SceneRenderer.Placement parked, int frame)
        {
            if (_deckFrame != frame)
            {
                _deckFrame = frame;
                _deck = Table.deckSprite is { } sprite ? SceneRenderer.Placement.Of(sprite.GameObject.LocalToWorld) : default;
            }

            return parked with { Position = _deck.Position, Rotation = _deck.Rotation };
        }
    }
}
