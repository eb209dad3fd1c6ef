using Fourhand.Client.Engine;

namespace Fourhand.Client.Cards;

/// <summary>
/// The card pictures, in the game server's numbering: picture (suit x 8 + rank + 1) with suits
/// clubs, spades, hearts, diamonds and ranks 7, 8, 9, 10, jack, queen, king, ace. This table is
/// the only place in the client that knows which face a picture number shows.
/// </summary>
public static class CardFaces
{
    public const float Width = 200;
    public const float Height = 280;

    private static readonly string[] Suits = ["♣", "♠", "♥", "♦"];
    private static readonly string[] Ranks = ["7", "8", "9", "10", "В", "Д", "К", "Т"];
    private static readonly int[] Pips = [7, 8, 9, 10];

    private static readonly Rgba Paper = Rgba.Hex(0xfcfbf7);
    private static readonly Rgba Edge = Rgba.Hex(0x8d8d8d);
    private static readonly Rgba Red = Rgba.Hex(0xc8102e);
    private static readonly Rgba Black = Rgba.Hex(0x1b1b1b);
    private static readonly Rgba Court = Rgba.Hex(0xf3e7c4);
    private static readonly Rgba CourtFrame = Rgba.Hex(0xb8922e);

    /// <summary>The 32 faces: element deck - 1 shows picture number deck.</summary>
    public static readonly IReadOnlyList<Picture> Deck = BuildDeck();

    /// <summary>The back of every card.</summary>
    public static readonly Picture Skin = BuildSkin();

    private static List<Picture> BuildDeck()
    {
        var deck = new List<Picture>(32);
        for (var suit = 0; suit < 4; suit++)
            for (var rank = 0; rank < 8; rank++)
                deck.Add(Face(suit, rank));
        return deck;
    }

    private static Picture Face(int suit, int rank)
    {
        var ink = suit >= 2 ? Red : Black;
        var s = Suits[suit];
        var r = Ranks[rank];
        var ops = new List<PictureOp>
        {
            new FillRoundRect(new Rect(0, 0, Width, Height), 16, Paper),
            new StrokeRoundRect(new Rect(1, 1, Width - 2, Height - 2), 15, 2, Edge),
            // The corner index, upright at top left and bottom right.
            new DrawText(r, 26, 8, 42, ink, TextAlign.Center),
            new DrawText(s, 26, 50, 34, ink, TextAlign.Center),
            new DrawText(r, Width - 26, Height - 92, 42, ink, TextAlign.Center),
            new DrawText(s, Width - 26, Height - 50, 34, ink, TextAlign.Center),
        };
        if (rank < 4) ops.AddRange(PipOps(Pips[rank], s, ink));
        else if (rank < 7)
        {
            // Court cards: a framed panel with the letter and the suit, so they read at a glance.
            var frame = new Rect(48, 44, Width - 96, Height - 88);
            ops.Add(new FillRoundRect(frame, 10, Court));
            ops.Add(new StrokeRoundRect(frame, 10, 4, CourtFrame));
            ops.Add(new StrokeRoundRect(frame.Inset(8), 6, 2, ink));
            ops.Add(new DrawText(r, Width / 2, 66, 96, ink, TextAlign.Center));
            ops.Add(new DrawText(s, Width / 2, 160, 64, ink, TextAlign.Center));
        }
        else ops.Add(new DrawText(s, Width / 2, 62, 150, ink, TextAlign.Center));
        return Picture.Drawn("card" + (suit * 8 + rank + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Width, Height, [.. ops]);
    }

    /// <summary>The pips of a number card laid out as on a printed card: two columns and a middle one.</summary>
    private static IEnumerable<PictureOp> PipOps(int count, string suit, Rgba ink)
    {
        const float left = 68, middle = Width / 2, right = Width - 68, size = 40;
        var side = count >= 9 ? new float[] { 58, 112, 168, 222 } : new float[] { 58, 140, 222 };
        var centre = count switch
        {
            7 => new float[] { 99 },
            8 => new float[] { 99, 181 },
            9 => new float[] { 140 },
            _ => new float[] { 85, 195 },
        };
        foreach (var y in side)
        {
            yield return Pip(suit, left, y, size, ink);
            yield return Pip(suit, right, y, size, ink);
        }
        foreach (var y in centre) yield return Pip(suit, middle, y, size, ink);
    }

    // Text is placed by its top edge; a glyph's visual middle sits about 0.6 of the size below it.
    private static DrawText Pip(string suit, float cx, float cy, float size, Rgba ink) =>
        new(suit, cx, cy - size * 0.6f, size, ink, TextAlign.Center);

    private static Picture BuildSkin()
    {
        var back = Rgba.Hex(0x7d1a2b);
        var lattice = Rgba.Hex(0x9c2a3d);
        var gold = Rgba.Hex(0xd9b25a);
        var ops = new List<PictureOp>
        {
            new FillRoundRect(new Rect(0, 0, Width, Height), 16, Paper),
            new StrokeRoundRect(new Rect(1, 1, Width - 2, Height - 2), 15, 2, Edge),
            new FillRoundRect(new Rect(12, 12, Width - 24, Height - 24), 10, back),
        };
        const float step = 22;
        for (var y = 26f; y < Height - 24; y += step)
            for (var x = 26f + (((int)((y - 26) / step)) % 2) * step / 2; x < Width - 24; x += step)
            {
                ops.Add(new FillTriangle(x, y - 7, x + 7, y, x - 7, y, lattice));
                ops.Add(new FillTriangle(x - 7, y, x + 7, y, x, y + 7, lattice));
            }
        ops.Add(new StrokeRoundRect(new Rect(20, 20, Width - 40, Height - 40), 8, 3, gold));
        ops.Add(new FillCircle(Width / 2, Height / 2, 34, back));
        ops.Add(new FillCircle(Width / 2, Height / 2, 28, gold));
        ops.Add(new FillCircle(Width / 2, Height / 2, 22, back));
        return Picture.Drawn("skin", Width, Height, [.. ops]);
    }
}
