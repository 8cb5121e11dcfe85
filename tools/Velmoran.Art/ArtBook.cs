using SkiaSharp;
using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Art;

/// <summary>
/// Every picture of the desktop game, by the name the game loads it under. The cards and the contract
/// pictures take their names and layout sizes from the game's own picture set, so the two never drift.
/// </summary>
internal static class ArtBook
{
    /// <summary>Pictures drawn at twice their layout size stay sharp on a 1080p screen.</summary>
    private const int Sharp = 2;

    /// <summary>Full-screen backdrops are drawn at their layout size: they are never seen larger.</summary>
    private const int Plain = 1;

    public static void DrawAll(PictureSet pictures, ArtFonts fonts)
    {
        var game = CardPictures.Create();
        Cards(pictures, fonts, game);
        Contracts(pictures, fonts, game);
        Medals(pictures);
        Chrome(pictures, fonts);
        Adverts(pictures, fonts);
    }

    private static void Cards(PictureSet pictures, ArtFonts fonts, CardPictures game)
    {
        Faces(pictures, fonts, game, "", CardArt.SuitColor);
        Faces(pictures, fonts, CardPictures.FourColour, CardPictures.FourColourSuffix, CardArt.FourSuitColor);

        Add(pictures, game.Joker, Sharp, (c, _, _) => CardArt.Joker(c, fonts));
        Add(pictures, game.CardBack, Sharp, (c, _, _) => CardBackArt.Draw(c));
        Add(pictures, game.Deck, Sharp, (c, _, _) => CardBackArt.Deck(c));
    }

    /// <summary>One set of the 52 faces, named by card code and <paramref name="suffix"/>, each suit in the colour <paramref name="colour"/> gives it.</summary>
    private static void Faces(PictureSet pictures, ArtFonts fonts, CardPictures set, string suffix, Func<int, SKColor> colour)
    {
        foreach (var face in set.Heart.Concat(set.Spade).Concat(set.Diamond).Concat(set.Clubs))
        {
            if (!face.Name.EndsWith(suffix, StringComparison.Ordinal)
                || !CardCodes.TryParse(face.Name[..^suffix.Length], out var type, out var number))
            {
                throw new ArtException($"the card picture {face.Name} is not named by a card code and '{suffix}'");
            }

            Add(pictures, face, Sharp, (c, _, _) => CardArt.Face(c, fonts, type, number, colour(type)));
        }
    }

    private static void Contracts(PictureSet pictures, ArtFonts fonts, CardPictures game)
    {
        var meldPattern = new GameManager().meldPattern;
        if (game.Contracts.Length != meldPattern.GetLength(0))
        {
            throw new ArtException($"the game has {game.Contracts.Length} contract pictures for {meldPattern.GetLength(0)} contracts");
        }

        for (var contract = 0; contract < game.Contracts.Length; contract++)
        {
            var k = contract;
            Add(pictures, game.Contracts[k], Sharp, (c, w, h) => ContractArt.Draw(c, fonts, meldPattern, k, w, h));
        }
    }

    /// <summary>
    /// One medal per statistics row and level, named by the row's picture set: rows 3 to 7 show the sets
    /// acv5, acv4, acv8, acv7 and acv6, so "acv5-1" is row 3's medal at level 1.
    /// </summary>
    private static void Medals(PictureSet pictures)
    {
        const int size = 160;
        int[] pictureSetOfRow = [1, 2, 3, 5, 4, 8, 7, 6];
        for (var row = 0; row < MedalArt.Enamels.Length; row++)
        {
            for (var level = 1; level <= 3; level++)
            {
                var (r, l) = (row, level);
                pictures.Add($"acv{pictureSetOfRow[r]}-{l}", size, size, Sharp,
                    (c, _, _) => MedalArt.Draw(c, MedalEmblems.ForRow(r), MedalFinish.OfLevel(l), MedalArt.Enamels[r]));
            }
        }

        pictures.Add("acv-locked", size, size, Sharp, (c, _, _) => MedalArt.Draw(c, MedalEmblems.Padlock(), MedalFinish.Locked, new SKColor(0x55, 0x55, 0x5A)));
    }

    private static void Chrome(PictureSet pictures, ArtFonts fonts)
    {
        pictures.Add("table", 1920, 1080, Plain, TableArt.Table);
        pictures.Add("discard-area", 250, 200, Plain, TableArt.DiscardArea);
        pictures.Add("menu-bg", 1920, 1080, Plain, MenuArt.Background);
        pictures.Add("side-panel", 480, 1080, Plain, PanelArt.SidePanel);
        pictures.Add("logo", 900, 240, Sharp, (c, w, h) => LogoArt.Draw(c, fonts, w, h));
        pictures.Add("panel", 800, 500, Sharp, PanelArt.Panel);
        pictures.Add("nameplate", 300, 70, Sharp, PanelArt.Nameplate);
        pictures.Add("hamburger", 80, 80, Sharp, PanelArt.Hamburger);
        pictures.Add("guest", 300, 300, Sharp, PanelArt.Guest);
        pictures.Add("button", 240, 80, Sharp, (c, w, h) => ButtonArt.Draw(c, w, h, ButtonArt.State.Normal));
        pictures.Add("button-hover", 240, 80, Sharp, (c, w, h) => ButtonArt.Draw(c, w, h, ButtonArt.State.Hover));
        pictures.Add("button-pressed", 240, 80, Sharp, (c, w, h) => ButtonArt.Draw(c, w, h, ButtonArt.State.Pressed));
        pictures.Add("button-disabled", 240, 80, Sharp, (c, w, h) => ButtonArt.Draw(c, w, h, ButtonArt.State.Disabled));
    }

    /// <summary>The house adverts, at the size the advert panel shows them, and the tutorial video's pointer.</summary>
    private static void Adverts(PictureSet pictures, ArtFonts fonts)
    {
        const int width = 1280;
        const int height = 720;
        pictures.Add("advert-multiplayer", width, height, Plain, (c, w, h) => AdvertArt.Multiplayer(c, fonts, w, h));
        pictures.Add("advert-statistics", width, height, Plain, (c, w, h) => AdvertArt.Statistics(c, fonts, w, h));
        pictures.Add("advert-tutorial", width, height, Plain, (c, w, h) => AdvertArt.Tutorial(c, fonts, w, h));
        pictures.Add("pointer", 48, 48, Sharp, AdvertArt.Pointer);
    }

    private static void Add(PictureSet pictures, Picture picture, int pixelsPerUnit, Action<SKCanvas, int, int> draw) =>
        pictures.Add(picture.Name, picture.Width, picture.Height, pixelsPerUnit, draw);
}
