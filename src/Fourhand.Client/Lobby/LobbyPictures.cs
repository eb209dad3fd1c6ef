/*
 * Describes the lobby's pictures as lists of shapes on small fixed canvases, held in static fields
 * that LobbyView hands to elements and controllers. The two table buttons share Table, which takes
 * a suit drawn by Clubs or Diamond, and the two paging arrows share Arrow. Shapes are listed from
 * back to front, so the order within a list matters. Coordinates belong to the picture's canvas,
 * not to the element that shows it: the arrows are made on 60 x 60 and placed in a 72 x 72
 * element.
 */
using Fourhand.Client.Engine;

namespace Fourhand.Client.Lobby;

/// <summary>The lobby's pictures, drawn once when the scene is built; controllers only choose among them.</summary>
public static class LobbyPictures
{
    /// <summary>
    /// These colours must stay above the pictures: static fields are initialised in the order they
    /// are written, and Table reads Rim while EnterButton24 is being made. Moved below, Rim would
    /// still hold its default value then.
    /// </summary>
    private static readonly Rgba Rim = Rgba.Hex(0x6b4423);
    private static readonly Rgba Felt24 = Rgba.Hex(0x1f7a4f);
    private static readonly Rgba Felt32 = Rgba.Hex(0x7a2738);
    private static readonly Rgba SuitRed = Rgba.Hex(0xe0453a);
    private static readonly Rgba SuitBlack = Rgba.Hex(0x151515);

    /// <summary>A round felt table with the deck size and the variant's trump, clubs for 24 cards.</summary>
    public static readonly Picture EnterButton24 = Table("enterButton24", Felt24, "24", Clubs(60, 30, 9, SuitBlack));

    /// <summary>The same table in the 32-card colours, with diamonds for trump.</summary>
    public static readonly Picture EnterButton32 = Table("enterButton32", Felt32, "32", Diamond(60, 30, 10, 14, SuitRed));

    /// <summary>
    /// A free seat: the discs of radius 23 and 20 leave a ring 3 wide, and the two 4 x 24 bars
    /// cross at the centre (24, 24) to form a plus.
    /// </summary>
    public static readonly Picture NotSeizedButton = Picture.Drawn("notSeizedButton", 48, 48,
        new FillCircle(24, 24, 23, Rgba.Hex(0xf2c14e)),
        new FillCircle(24, 24, 20, Rgba.Hex(0x2a3b57)),
        new FillRoundRect(new Rect(22, 12, 4, 24), 2, Rgba.Hex(0xf2c14e)),
        new FillRoundRect(new Rect(12, 22, 24, 4), 2, Rgba.Hex(0xf2c14e)));

    /// <summary>
    /// A taken seat: a disc for the head over a bar for the shoulders. The corner radius 6 is half
    /// the bar's height 12, which rounds its ends fully.
    /// </summary>
    public static readonly Picture SeizedButton = Picture.Drawn("seizedButton", 48, 48,
        new FillCircle(24, 24, 23, Rgba.Hex(0x8a93a6)),
        new FillCircle(24, 24, 20, Rgba.Hex(0x4a5468)),
        new FillCircle(24, 18, 7, Rgba.Hex(0xd6dbe4)),
        new FillRoundRect(new Rect(12, 28, 24, 12), 6, Rgba.Hex(0xd6dbe4)));

    public static readonly Picture Chip = Picture.Drawn("lobbyChip", 20, 20,
        new FillCircle(10, 10, 10, Look.Gold),
        new FillCircle(10, 10, 6.5f, Rgba.Hex(0xb8862b)),
        new FillCircle(10, 10, 3.5f, Look.Gold));

    /// <summary>Shown in the header until the player's own picture has loaded.</summary>
    public static readonly Picture Avatar = Picture.Drawn("lobbyAvatar", 64, 64,
        new FillRoundRect(new Rect(0, 0, 64, 64), 12, Rgba.Hex(0x3b4a63)),
        new FillCircle(32, 25, 13, Rgba.Hex(0xa9b6cc)),
        new FillRoundRect(new Rect(12, 42, 40, 22), 11, Rgba.Hex(0xa9b6cc)));

    public static readonly Picture PrevArrow = Arrow("prevArrow", left: true);
    public static readonly Picture NextArrow = Arrow("nextArrow", left: false);

    /// <summary>
    /// The suit has to be centred on (60, 30) and stay within 15 of it, where the pale disc lies.
    /// </summary>
    private static Picture Table(string name, Rgba felt, string deck, PictureOp[] suit)
    {
        var ops = new List<PictureOp>
        {
            new FillCircle(60, 60, 58, Rim),
            new FillCircle(60, 60, 51, felt),
            new FillCircle(60, 30, 15, Rgba.Hex(0xf6f1e7)),
        };
        // Added after the pale disc, which would cover the suit if it came later.
        ops.AddRange(suit);
        ops.Add(new DrawText(deck, 60, 50, 34, Rgba.Hex(0xf6f1e7), TextAlign.Center));
        ops.Add(new DrawText("карты", 60, 86, 15, Rgba.Hex(0xf6f1e7, 210), TextAlign.Center));
        return Picture.Drawn(name, 120, 120, [.. ops]);
    }

    /// <summary>
    /// Three discs and a stem, all scaled by r. With (60, 30) and r = 9 the discs have radius 5.4
    /// and sit at (60, 23.25), (53.7, 31.35) and (66.3, 31.35), and the stem widens from the centre
    /// down to y = 39.
    /// </summary>
    private static PictureOp[] Clubs(float cx, float cy, float r, Rgba c) =>
    [
        new FillCircle(cx, cy - r * 0.75f, r * 0.6f, c),
        new FillCircle(cx - r * 0.7f, cy + r * 0.15f, r * 0.6f, c),
        new FillCircle(cx + r * 0.7f, cy + r * 0.15f, r * 0.6f, c),
        new FillTriangle(cx, cy, cx - r * 0.45f, cy + r, cx + r * 0.45f, cy + r, c),
    ];

    /// <summary>
    /// Two triangles that share the horizontal diagonal; hw and hh are half the width and half the
    /// height. For (60, 30, 10, 14) the shape spans x 50 to 70 and y 16 to 44.
    /// </summary>
    private static PictureOp[] Diamond(float cx, float cy, float hw, float hh, Rgba c) =>
    [
        new FillTriangle(cx, cy - hh, cx - hw, cy, cx + hw, cy, c),
        new FillTriangle(cx - hw, cy, cx, cy + hh, cx + hw, cy, c),
    ];

    /// <summary>
    /// The two arrows mirror each other about x = 30: the tip at 18 becomes 42 and the base at 38
    /// becomes 22.
    /// </summary>
    private static Picture Arrow(string name, bool left)
    {
        var ink = Rgba.Hex(0xf2c14e);
        return left
            ? Picture.Drawn(name, 60, 60, new FillCircle(30, 30, 29, Rgba.Hex(0xffffff, 30)), new FillTriangle(18, 30, 38, 16, 38, 44, ink))
            : Picture.Drawn(name, 60, 60, new FillCircle(30, 30, 29, Rgba.Hex(0xffffff, 30)), new FillTriangle(42, 30, 22, 16, 22, 44, ink));
    }
}
