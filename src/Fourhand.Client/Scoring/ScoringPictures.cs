using System.Globalization;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Scoring;

/// <summary>Pictures of stakes and standings, drawn once when the scene is built.</summary>
public static class ScoringPictures
{
    /// <summary>Days in the daily bonus series; the server counts them from 0.</summary>
    public const int BonusDays = 5;

    public const float SeriesWidth = 664;
    public const float SeriesHeight = 150;

    /// <summary>
    /// The bonus series on day <paramref name="day"/>: the days already collected in green,
    /// today's in gold, the days still ahead in grey.
    /// </summary>
    public static Picture Series(int day)
    {
        const float tile = 120, gap = (SeriesWidth - BonusDays * tile) / (BonusDays - 1);
        var ops = new List<PictureOp>();
        for (var i = 0; i < BonusDays; i++)
        {
            var x = i * (tile + gap);
            var area = new Rect(x, i == day ? 0 : 12, tile, i == day ? SeriesHeight : SeriesHeight - 24);
            var (fill, ink, edge) = i < day
                ? (Rgba.Hex(0xd9efdc), Rgba.Hex(0x2f7d45), Look.Good)
                : i == day
                    ? (Look.Gold, Look.Ink, Rgba.Hex(0xb8862b))
                    : (Rgba.Hex(0xe9e4d8), Look.InkSoft, Rgba.Hex(0xd2cab6));
            ops.Add(new FillRoundRect(area, 14, fill));
            ops.Add(new StrokeRoundRect(area, 14, i == day ? 4 : 2, edge));
            var top = area.Y;
            ops.Add(new DrawText("День " + (i + 1).ToString(CultureInfo.InvariantCulture), x + tile / 2, top + 12, 18, ink, TextAlign.Center));
            ops.Add(new FillCircle(x + tile / 2, top + area.H / 2 + 2, 18, i > day ? Rgba.Hex(0xcfc7b3) : Rgba.Hex(0xb8862b)));
            ops.Add(new FillCircle(x + tile / 2, top + area.H / 2 + 2, 11, i > day ? Rgba.Hex(0xe9e4d8) : Look.Gold));
            ops.Add(new DrawText("+" + (100 * (i + 1)).ToString(CultureInfo.InvariantCulture), x + tile / 2, top + area.H - 36, 20, ink, TextAlign.Center));
        }
        return Picture.Drawn("bonusDay" + day.ToString(CultureInfo.InvariantCulture), SeriesWidth, SeriesHeight, [.. ops]);
    }

    /// <summary>An arrow up on a dark disc: the raise control's mark.</summary>
    public static readonly Picture Raise = Picture.Drawn("raise", 40, 40,
        new FillCircle(20, 20, 19, Rgba.Hex(0x6b4506)),
        new FillTriangle(20, 7, 9, 20, 31, 20, Look.Light),
        new FillRoundRect(new Rect(16, 19, 8, 14), 2, Look.Light));

    /// <summary>The medal of places 1 to 3; the other places have a plain disc.</summary>
    public static Picture Place(int place)
    {
        var colour = place switch
        {
            1 => Look.Gold,
            2 => Rgba.Hex(0xc7ccd6),
            3 => Rgba.Hex(0xd08c52),
            _ => Rgba.Hex(0xe4ddcc),
        };
        return Picture.Drawn("place" + place.ToString(CultureInfo.InvariantCulture), 40, 40,
            new FillCircle(20, 20, 19, colour),
            new DrawText(place.ToString(CultureInfo.InvariantCulture), 20, 8, 22, Look.Ink, TextAlign.Center));
    }
}
