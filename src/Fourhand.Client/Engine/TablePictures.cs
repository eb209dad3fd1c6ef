/*
 * Composes fixed pictures from plain shapes, each placed in its picture's own coordinates within
 * the width and height given ahead of them. Shapes are listed back to front, so reordering them
 * can hide a detail under a larger fill. The fields are static and readonly, so all users share
 * one instance of each.
 */
namespace Fourhand.Client.Engine;

/// <summary>The pictures of the table view, drawn once when the scene is built.</summary>
public static class TablePictures
{
    public static readonly Picture OkNetwork = Picture.Drawn("okNetwork", 10, 30,
        new FillRoundRect(new Rect(0, 0, 10, 30), 2, Look.Good));

    /// <summary>
    /// Same 10 x 30 size and corner radius as OkNetwork, so swapping the two changes the colour but
    /// not the outline.
    /// </summary>
    public static readonly Picture NotokNetwork = Picture.Drawn("notokNetwork", 10, 30,
        new FillRoundRect(new Rect(0, 0, 10, 30), 2, Rgba.Hex(0x7a828f, 170)));

    /// <summary>An empty chair with a plus: tap to sit down.</summary>
    public static readonly Picture FreeSpot = Picture.Drawn("freeSpot", 240, 96,
        new FillRoundRect(new Rect(0, 0, 240, 96), 18, Rgba.Hex(0x000000, 70)),
        new StrokeRoundRect(new Rect(2, 2, 236, 92), 16, 3, Look.Gold.WithAlpha(200)),
        new FillCircle(48, 48, 28, Look.Gold),
        new FillRoundRect(new Rect(45, 32, 6, 32), 3, Look.FeltDark),
        new FillRoundRect(new Rect(32, 45, 32, 6), 3, Look.FeltDark),
        new DrawText("Свободно", 92, 22, 22, Look.Light),
        new DrawText("Занять место", 92, 54, 17, Look.Gold));

    /// <summary>Shown until a player's own picture arrives.</summary>
    public static readonly Picture Avatar = Picture.Drawn("avatar", 64, 64,
        new FillRoundRect(new Rect(0, 0, 64, 64), 12, Rgba.Hex(0x3b4a63)),
        new FillCircle(32, 25, 13, Rgba.Hex(0xa9b6cc)),
        new FillRoundRect(new Rect(12, 42, 40, 22), 11, Rgba.Hex(0xa9b6cc)));

    /// <summary>
    /// Concentric circles, largest first: radius 6 over 10 leaves a gold rim 4 wide, and radius 3
    /// over 6 a darker ring 3 wide around the gold centre.
    /// </summary>
    public static readonly Picture Chip = Picture.Drawn("chip", 20, 20,
        new FillCircle(10, 10, 10, Look.Gold),
        new FillCircle(10, 10, 6, Rgba.Hex(0xb8862b)),
        new FillCircle(10, 10, 3, Look.Gold));
}
