/*
 * Builds the score sheet and the header button that opens it. Build lays the button over the score
 * line's place, attaches the opener to it and puts the ScoreSheet component on the controller
 * object. Dialog makes a fixed set of hidden, empty rows and hands them to ScoreSheet, so no row
 * is created later.
 */
using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

/// <summary>The score sheet: a panel of the game's rounds, opened from the score line in the table header.</summary>
internal static class SheetView
{
    /// <summary>
    /// Sets both the number of row elements and the dialog's height: with 10 rows, 128 + 340 + 110
    /// = 578.
    /// </summary>
    public const int Rows = 10;

    /// <summary>
    /// Positions are in panel coordinates. The order must match ScoreSheet.Columns, which is read
    /// with the same index.
    /// </summary>
    private static readonly (string head, float x, float w)[] Cells =
    [
        ("№", 28, 50), ("1 и 3", 96, 100), ("2 и 4", 200, 100), ("1 и 3", 330, 100), ("2 и 4", 434, 100), ("Счёт", 560, 112),
    ];

    public static void Build(SceneRoots roots)
    {
        var header = roots.Scene.Find("playGround/header");
        var r = ViewPlaces.TableHeaderReserve;
        var button = Look.Button(header, "scoreButton", r.X - header.Rect.X, r.Y - header.Rect.Y, r.W, r.H, "", Look.ButtonKind.Quiet);
        button.Fill = Rgba.Hex(0xffffff, 14);
        // Inside the button, right of the score: the header's top edge leaves no room above it.
        var hint = Look.KeyHint(button, "S");
        // Set in the reserve's own coordinates, so the header's corner is not subtracted as it is
        // for the button. The hint ends 4 before the reserve's right edge.
        hint.Rect = new Rect(r.X + r.W - 26, r.Y + (r.H - 20) / 2, 22, 20);
        var (dialog, sheet) = Dialog(roots.PlayGround);
        button.AddComponent(new ShowDialog { dialog = dialog });
        roots.ControllerObject.AddComponent(sheet);
    }

    private static (Element dialog, ScoreSheet sheet) Dialog(Element view)
    {
        const float w = 700, rowH = 34, top = 128;
        const float h = top + Rows * rowH + 110;
        var (dialog, panel) = Look.Dialog(view, "scoreSheetDialog", w, h, "Счёт партии");
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Label(panel, "pointsHead", 96, 66, 204, 26, "Очки в картах", 16, Look.InkSoft, TextAlign.Center);
        Look.Label(panel, "gotHead", 330, 66, 204, 26, "Получено", 16, Look.InkSoft, TextAlign.Center);
        var heads = new List<Element>();
        for (var c = 0; c < Cells.Length; c++)
            heads.Add(Look.Label(panel, "head" + N(c + 1), Cells[c].x, 92, Cells[c].w, 28, Cells[c].head, 17, Look.Ink, TextAlign.Center));
        var rows = new List<Element>();
        for (var i = 0; i < Rows; i++)
        {
            var row = Look.Box(panel, "row" + N(i + 1), 20, top + i * rowH, w - 40, rowH - 2,
                i % 2 == 0 ? Rgba.Hex(0xffffff, 150) : Rgba.Hex(0xe4ddcc, 120), 6);
            // Rows start at 20 in the panel, so 20 is taken off each x to keep the cells under
            // their headings.
            for (var c = 0; c < Cells.Length; c++)
                Look.Label(row, ScoreSheet.Columns[c], Cells[c].x - 20, 0, Cells[c].w, rowH - 2, "", 18,
                    c == Cells.Length - 1 ? Look.Ink : c == 0 ? Look.InkSoft : Look.Ink, TextAlign.Center);
            row.Hide();
            rows.Add(row);
        }
        var more = Look.Label(panel, "more", 28, top + Rows * rowH + 4, w - 56, 26, "Раздач в этой партии ещё не было", 15, Look.InkSoft);
        var tricks = Look.Label(panel, "tricks", 28, h - 28 - 50, 400, 50, "Взятки в этой раздаче: 0 : 0", 19, Look.Ink);
        var ok = Look.Button(panel, "ok", w - 28 - 160, h - 28 - 50, 160, 50, "Закрыть", Look.ButtonKind.Secondary);
        ok.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Keys(panel, main: ok, close: close);
        // Entries 1 to 4 are the two pairs of side headings; the round number at 0 and the score
        // at 5 are left out.
        return (dialog, new ScoreSheet { rows = rows, tricksText = tricks, moreText = more, sideHeads = heads.GetRange(1, 4) });
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
