/*
 * Builds the scoring part of the scene in code: elements are made or found by path, then handed to
 * the components that update them. Build is the single entry, and the private helpers each make
 * one dialog, button or label group and return what Build must wire. Nearly all the controllers go
 * on the one ControllerObject, where they find each other with Get and TryGet, so some have to be
 * added before others. Several share an element: the score line, the raise button, the exit
 * control and the table header's chip count each serve more than one component.
 */
using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

/// <summary>
/// Scores, stakes and standings: the trick piles' counts, the round's and the game's results, the
/// score line, the raise control and its dialogs, the raised stake on the table, the daily bonus
/// dialog and the top players list. Runs after the lobby, table and cards views and reaches what
/// they built (the headers, the exit control, the piles) by its path.
/// </summary>
internal static class ScoringView
{
    /// <summary>The amounts the raise dialog offers, in chips before any bonus.</summary>
    public static readonly int[] RaiseAmounts = [50, 100, 200, 500];

    /// <summary>
    /// SeatPlaces must already be on the controller object, and the header, pile and profile paths
    /// must already exist, because both are looked up here while building.
    /// </summary>
    public static void Build(SceneRoots roots)
    {
        var scene = roots.Scene;
        var view = roots.PlayGround;
        var controllers = roots.ControllerObject;
        var transport = roots.TransportObject;

        // Tricks and the round's result.
        controllers.AddComponent(new TrickScoredGController
        {
            tricks1 = Pile(scene, 1), tricks2 = Pile(scene, 2), tricks3 = Pile(scene, 3), tricks4 = Pile(scene, 4),
            noLadiesButton = scene.Find("playGround/noLadiesButton"),
        });
        // The result dialog lies beneath the next round's questions, which must not wait behind it.
        controllers.AddComponent(GainDialog(view));
        // ScoreLine must run first: it creates scoreLabel and scoreOthers, which the next two
        // lines find by path. The total element it returns is later read back from this controller
        // for GameStartedGController and GameOver.
        var line = controllers.AddComponent(new RoundLostGController { total = ScoreLine(roots) });
        line.oursLabel = scene.Find("playGround/header/scoreLabel");
        line.theirsLabel = scene.Find("playGround/header/scoreOthers");
        // The score line subscribes to the seating, so its Show runs again whenever SeatPlaces
        // raises seated.
        controllers.Get<SeatPlaces>().seated += line.Show;

        // Stakes.
        var raiseButton = RaiseButton(view);
        // The message, partner and raise dialogs are made once and shared by both raise controls
        // below, so they must exist before RaiseControl is called.
        var message = MessageDialog(view);
        var partner = PartnerRaisedDialog(view);
        var raise = RaiseDialog(view, transport, raiseButton);
        var stake = StakePlace(view);

        // Each call makes a separate ShowRaiseStakeController with its own bonus, doubleTime and
        // rating. The raise terms must therefore reach both components through SetData, or one
        // button would act on old terms.
        raiseButton.AddComponent(RaiseControl(raise, message, partner.dialog));
        partner.raiseButton.AddComponent(RaiseControl(raise, message, partner.dialog));

        // This same text element goes to StakeWonPController, StakeLostPController and, by its
        // path, to GameOver.
        var tableGlass = scene.Find("playGround/header/profile/glassText");
        controllers.AddComponent(new RaiseStakeAbilitySController { showRaiseStakeButton = raiseButton });
        controllers.AddComponent(new PartnerRaisedPController
        {
            partnerRaisedDialog = partner.dialog,
            showRaiseStakeButton = raiseButton,
            showRaiseStakeButtonDialog = partner.raiseButton,
        });
        controllers.AddComponent(new StakeRaisedPController
        {
            stakePlace = stake.place,
            stakeText = stake.text,
            stakeHeader = scene.Find("playGround/header/stakeText"),
        });
        controllers.AddComponent(new StakeWonGController());
        controllers.AddComponent(new StakeLostGController());
        // Stakes are settled at the table, so both own chip counts are the table header's.
        controllers.AddComponent(new StakeWonPController { playerGlass = tableGlass });
        controllers.AddComponent(new StakeLostPController { profileGlass = tableGlass });
        // Set late because TrickScoredGController is added before the raise button is built. Its
        // field is nullable and the first trick hides the button through it, so without this line
        // the button would stay up once play has begun.
        controllers.Get<TrickScoredGController>().showRaiseStakeButton = raiseButton;

        // Game and round lifecycle.
        var exit = scene.Find("playGround/header/exit");
        // Takes the total from RoundLostGController, so that controller must be added earlier;
        // both then work on the same text element.
        controllers.AddComponent(new GameStartedGController { total = controllers.Get<RoundLostGController>().total });
        // The three controllers that get exit share the table header's one exit control, so a
        // change of its state by one is seen by the others.
        controllers.AddComponent(new GameStartedSController { exitButton = exit });
        controllers.AddComponent(new GameCompletedGController { exitButton = exit });
        controllers.AddComponent(new GameCompletedSController { exitButton = exit });
        controllers.AddComponent(new GameStartedPController());
        controllers.AddComponent(new RoundStartedSController());
        controllers.AddComponent(new RoundStoppedGController());
        controllers.AddComponent(new RoundStoppedSController());
        controllers.AddComponent(new GameEggedGController());
        controllers.AddComponent(new GameGivenGController());

        // Chip balance and the daily bonus.
        controllers.AddComponent(new GlassFilledPController { playerGlass = scene.Find("selector/header/profile/glassText") });
        // The bonus and rating dialogs hang under roots.Dialogs and not under the play ground,
        // unlike the stake and result dialogs.
        controllers.AddComponent(BonusDialog(roots.Dialogs));
        controllers.AddComponent(new RespectPowerChangedPController());

        // Top players.
        var rating = RatingDialog(roots.Dialogs, out var rows);
        // The button gets the opener and the controller object gets the rows, so the list's data
        // has its receiver on the controller object whether or not the dialog is open.
        RatingButton(roots).AddComponent(new RatingShow { ratingDialog = rating, transport = transport });
        controllers.AddComponent(rows);
        controllers.AddComponent(new RatingChangedGController());

        // The game's result, told when the game ends.
        controllers.AddComponent(GameOverPanel(roots));
        // ScoringReset looks up the trick, stake, score, result and game over components on its
        // own element when the table is cleared, so it must sit on the same object as they do.
        controllers.AddComponent(new ScoringReset());
    }

    // ------------------------------------------------------------------ stakes

    /// <summary>In the hand's strip, at the right, where the no-queens control sits at the left.</summary>
    private static Element RaiseButton(Element view)
    {
        const float w = 176, h = 56;
        // The right edge keeps 24 from the scene's edge, and the bottom edge lies 96 - 56 = 40
        // above the scene's bottom. The leading spaces in the text leave room for the icon, which
        // covers 14 to 50.
        var b = Look.Button(view, "showRaiseStakeButton", Scene.Width - 24 - w, Scene.Height - 96, w, h, "      Поднять", size: 21);
        b.Fill = Rgba.Hex(0xb8862b);
        Look.At(b, "icon", 14, (h - 36) / 2, 36, 36).Picture = ScoringPictures.Raise;
        // Starts hidden. TrickScoredGController hides it again on a round's first trick, and
        // ScoringReset when the table is cleared.
        b.Hide();
        return b;
    }

    /// <summary>
    /// The labels are found by name under each dialog's "panel" child, so these names must match
    /// those given in MessageDialog and RaiseDialog. The partner argument is the dialog that a tap
    /// on either raise control hides first.
    /// </summary>
    private static ShowRaiseStakeController RaiseControl(Element raise, Element message, Element partner) => new()
    {
        raiseStakeDialog = raise,
        simpleErrorDialog = message,
        simpleErrorText = message.Child("panel").Child("simpleErrorText"),
        bonusLabel = raise.Child("panel").Child("bonusLabel"),
        doubleTimeLabel = raise.Child("panel").Child("doubleTimeLabel"),
        partnerRaisedDialog = partner,
    };

    /// <summary>
    /// The text label is built empty, since ShowRaiseStakeController.OnTap writes the message when
    /// it shows the dialog.
    /// </summary>
    private static Element MessageDialog(Element view)
    {
        const float w = 480, h = 230;
        var (dialog, panel) = Look.Dialog(view, "simpleErrorDialog", w, h, "Сообщение");
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Label(panel, "simpleErrorText", 28, 70, w - 56, 60, "", 22, Look.Ink, wrap: true);
        // Placed from the right and bottom edges with a margin of 28: x is 480 - 28 - 150 = 302
        // and y is 230 - 28 - 50 = 152.
        var ok = Look.Button(panel, "ok", w - 28 - 150, h - 28 - 50, 150, 50, "Понятно", Look.ButtonKind.Secondary);
        ok.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Keys(panel, main: ok, close: close);
        return dialog;
    }

    /// <summary>
    /// Returns the raise button without any action on it. Build attaches the RaiseControl, because
    /// that also needs the raise and message dialogs.
    /// </summary>
    private static (Element dialog, Element raiseButton) PartnerRaisedDialog(Element view)
    {
        const float w = 540, h = 250;
        var (dialog, panel) = Look.Dialog(view, "partnerRaisedDialog", w, h, "Партнёр поднял ставку");
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Label(panel, "hint", 28, 70, w - 56, 56, "Вы можете поднять ставку ещё раз или играть на этой.", 19, Look.InkSoft, wrap: true);
        var skip = Look.Button(panel, "skip", 28, h - 28 - 54, 200, 54, "Не поднимать", Look.ButtonKind.Secondary);
        skip.AddComponent(new ExitDialogController { dialog = dialog });
        // Starts at 540 - 28 - 250 = 262, while the skip button ends at 228, so 34 stays free
        // between them. A longer text has to fit within that.
        var raise = Look.Button(panel, "showRaiseStakeButtonDialog", w - 28 - 250, h - 28 - 54, 250, 54, "Поднять ставку", size: 21);
        raise.Fill = Rgba.Hex(0xb8862b);
        Look.Keys(panel, yes: raise, no: skip, close: close);
        return (dialog, raise);
    }

    /// <summary>
    /// The raise button is passed through to each amount's RaiseStakeAction, which holds it
    /// together with this dialog.
    /// </summary>
    private static Element RaiseDialog(Element view, Element transport, Element raiseButton)
    {
        const float w = 700, h = 290;
        var (dialog, panel) = Look.Dialog(view, "raiseStakeDialog", w, h, "Поднять ставку");
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Keys(panel, close: close);
        Look.Label(panel, "hint", 28, 64, w - 56, 30, "На сколько фишек поднять ставку раунда?", 19, Look.InkSoft);

        // Four buttons and three gaps fill the width between the margins: (700 - 56 - 512) / 3 =
        // 44, so they start at 28, 200, 372 and 544, and the last ends at 672. The 4 and the 3
        // stand for the length of RaiseAmounts and must change with it, or the row no longer fits
        // the panel.
        const float bw = 128, gap = (w - 56 - 4 * bw) / 3;
        for (var i = 0; i < RaiseAmounts.Length; i++)
        {
            var amount = RaiseAmounts[i];
            var text = amount.ToString(CultureInfo.InvariantCulture);
            var b = Look.Button(panel, "raise" + text, 28 + i * (bw + gap), 108, bw, 76, "+" + text, size: 28);
            b.Fill = Look.Felt;
            // The action gets the plain amount even while the bonus badge is shown; nothing here
            // multiplies it.
            b.AddComponent(new RaiseStakeAction { transport = transport, glass = amount, showRaiseStakeButton = raiseButton, raiseStakeDialog = dialog });
        }

        // The labels are badges beside the title, so the dialog looks whole without them.
        var bottom = h - 28 - 50;
        // The two badges stand side by side, 250 to 490 and 498 to 632, so both can be shown at
        // once. OnTap sets their visibility at each opening, the bonus for a value of exactly 1
        // and double time for any value above 0.
        var bonus = Look.Label(panel, "bonusLabel", 250, 22, 240, 32, "Бонус: суммы в 10 раз больше", 15, Look.Ink, TextAlign.Center);
        bonus.Fill = Look.Gold;
        // Half the height of 32, which makes the ends fully round.
        bonus.CornerRadius = 16;
        bonus.Hide();
        var doubleTime = Look.Label(panel, "doubleTimeLabel", 498, 22, 134, 32, "Двойное время", 15, Look.Light, TextAlign.Center);
        doubleTime.Fill = Look.Danger;
        doubleTime.CornerRadius = 16;
        doubleTime.Hide();
        Look.Button(panel, "cancel", w - 28 - 160, bottom, 160, 50, "Отмена", Look.ButtonKind.Secondary)
            .AddComponent(new ExitDialogController { dialog = dialog });
        return dialog;
    }

    private static (Element place, Element text) StakePlace(Element view)
    {
        // Right of the four table places, clear of the cards and of the right-hand seat.
        var c = ViewPlaces.CentreArea;
        // Starts 66 inside the right edge of the centre area and is 176 wide, so it reaches 110
        // beyond that edge.
        var place = Look.Box(view, "stakePlace", c.X + c.W - 66, c.Y + 118, 176, 40, Rgba.Hex(0x0d1a14, 200), 20);
        place.Layer = "Table";
        place.Border = Look.Gold;
        place.BorderWidth = 2;
        Look.Label(place, "label", 14, 0, 80, 40, "Ставка", 17, Look.Light);
        Look.At(place, "chip", 90, 10, 20, 20).Picture = TablePictures.Chip;
        // Empty until StakeRaisedPController writes the stake. It runs from 116 to 172 within a
        // plate 176 wide, so a wider text or larger type needs a wider plate.
        var text = Look.Label(place, "stakeText", 116, 0, 56, 40, "", 19, Look.Gold);
        // Hidden until a raise: StakeRaisedPController.SetData shows the plate and ScoringReset
        // hides it.
        place.Hide();
        return (place, text);
    }

    // --------------------------------------------------------- lifecycle, chips

    private static EnterGlassedPController BonusDialog(Element parent)
    {
        const float w = 720, h = 350;
        var (dialog, panel) = Look.Dialog(parent, "glassDialog", w, h, "Ежедневный бонус");
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Label(panel, "hint", 28, 62, w - 56, 28, "Заходите каждый день без пропусков: бонус растёт.", 18, Look.InkSoft);
        var days = Look.At(panel, "days", 28, 100, ScoringPictures.SeriesWidth, ScoringPictures.SeriesHeight);
        var bgs = new List<Element>();
        // The pictures of the series lie on top of each other at the same place and size, all
        // hidden, so showing one day means hiding the others. The list index equals the zero-based
        // day given to ScoringPictures.Series.
        for (var day = 0; day < ScoringPictures.BonusDays; day++)
        {
            var bg = Look.At(days, "day" + day.ToString(CultureInfo.InvariantCulture), 0, 0, days.Rect.W, days.Rect.H);
            bg.Picture = ScoringPictures.Series(day);
            bg.Hide();
            bgs.Add(bg);
        }
        Look.Label(panel, "glassLabel", 28, h - 28 - 54, 210, 54, "Теперь у вас фишек:", 20, Look.Ink);
        // Centred on the text beside it: the chip's middle is at 350 - 69 + 14 = 295, and the
        // label's at 350 - 82 + 27 = 295.
        Look.At(panel, "chip", 232, h - 28 - 41, 28, 28).Picture = TablePictures.Chip;
        var glass = Look.Label(panel, "profileGlass", 268, h - 28 - 54, 200, 54, "", 30, Rgba.Hex(0x8a5a00));
        var ok = Look.Button(panel, "ok", w - 28 - 200, h - 28 - 54, 200, 54, "Забрать", size: 22);
        ok.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Keys(panel, main: ok, close: close);
        return new EnterGlassedPController { glassDialog = dialog, profileGlass = glass, glassBgs = bgs };
    }

    // --------------------------------------------------------------- top players

    private static Element RatingButton(SceneRoots roots)
    {
        var header = roots.Scene.Find("selector/header");
        var r = ViewPlaces.LobbyHeaderReserve;
        // The reserve and the header's Rect share one coordinate system, while a child is placed
        // from its parent's corner, so the header's corner is subtracted.
        return Look.Button(header, "ratingButton", r.X - header.Rect.X, r.Y - header.Rect.Y, r.W, r.H, "Лучшие", Look.ButtonKind.Quiet, 18);
    }

    /// <summary>
    /// The dialog is returned for the button that opens it, and the controller of its rows comes
    /// back through the out parameter; Build puts them on different elements.
    /// </summary>
    private static Element RatingDialog(Element parent, out FirstDefinedAController rows)
    {
        const float w = 640, h = 552, rowH = 70;
        var (dialog, panel) = Look.Dialog(parent, "ratingDialog", w, h, "Лучшие игроки");
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Keys(panel, close: close);
        var made = new List<(Element name, Element glass, Element photo)>();
        // Places count from 1, list entries from 0, so place 1 is made[0]. Rows are 76 apart: the
        // sixth starts at 74 + 5 * 76 = 454 and ends at 524, which leaves 28 below it in a panel
        // 552 high.
        for (var place = 1; place <= 6; place++)
        {
            var row = Look.Box(panel, "row" + place.ToString(CultureInfo.InvariantCulture), 28, 74 + (place - 1) * (rowH + 6), w - 56, rowH,
                place % 2 == 1 ? Rgba.Hex(0xfffbf2) : Rgba.Hex(0xefe8d8), 12);
            Look.At(row, "place", 12, (rowH - 40) / 2, 40, 40).Picture = ScoringPictures.Place(place);
            var photo = Look.At(row, "ratingPhoto", 64, 7, 56, 56);
            photo.Picture = TablePictures.Avatar;
            // A row is 584 wide, so the name ends at 434, just where the chip starts, and the chip
            // count runs from 462 to 570. Widening the name would put it under the chip.
            var name = Look.Label(row, "ratingName", 134, 0, 300, rowH, "—", 21, Look.Ink);
            Look.At(row, "chip", row.Rect.W - 150, (rowH - 22) / 2, 22, 22).Picture = TablePictures.Chip;
            var glass = Look.Label(row, "ratingGlass", row.Rect.W - 122, 0, 108, rowH, "", 22, Rgba.Hex(0x8a5a00), TextAlign.Right);
            // A place nobody holds yet shows no empty row.
            row.Hide();
            // Only the row's parts are kept, not the row itself, so whoever shows a hidden row has
            // to reach it from one of them.
            made.Add((name, glass, photo));
        }
        // The controller has separate fields for six places. With fewer rows made above, made[5]
        // would throw; with more, the extra rows would have no field.
        rows = new FirstDefinedAController
        {
            ratingName1 = made[0].name, ratingGlass1 = made[0].glass, ratingPhoto1 = made[0].photo,
            ratingName2 = made[1].name, ratingGlass2 = made[1].glass, ratingPhoto2 = made[1].photo,
            ratingName3 = made[2].name, ratingGlass3 = made[2].glass, ratingPhoto3 = made[2].photo,
            ratingName4 = made[3].name, ratingGlass4 = made[3].glass, ratingPhoto4 = made[3].photo,
            ratingName5 = made[4].name, ratingGlass5 = made[4].glass, ratingPhoto5 = made[4].photo,
            ratingName6 = made[5].name, ratingGlass6 = made[5].glass, ratingPhoto6 = made[5].photo,
        };
        return dialog;
    }

    // ------------------------------------------------------- tricks, round result

    /// <summary>The trick pile of seat, which the cards view lays out beside the seat.</summary>
    private static List<Element> Pile(Scene scene, int seat) =>
        [.. scene.Find("playGround/piles/pile" + seat.ToString(CultureInfo.InvariantCulture)).Children];

    /// <summary>
    /// Returns the controller already wired, and Build adds it to the controller object, where
    /// ScoringReset finds it to close the dialog.
    /// </summary>
    private static RoundScoredGController GainDialog(Element view)
    {
        const float w = 640, h = 470;
        var (dialog, panel) = Look.Dialog(view, "gainDialog", w, h, "Итоги раздачи");
        dialog.Layer = SceneRoots.Results;
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });
        // The headings are placed in the panel and the figures in boxes that start at 24, so 380
        // here matches 356 in a row, and 490 matches 466. Move them together.
        Look.Label(panel, "scoreHead", 380, 64, 100, 26, "Очки", 17, Look.InkSoft, TextAlign.Center);
        Look.Label(panel, "totalHead", 490, 64, 120, 26, "Итог", 17, Look.InkSoft, TextAlign.Center);

        var rows = new List<(Element photo, Element name, Element score, Element total)>();
        var tints = new[] { Rgba.Hex(0xdde8f6), Rgba.Hex(0xf6e0dc) };
        var edges = new[] { Rgba.Hex(0x6f93c4), Rgba.Hex(0xc4786f) };
        for (var side = 0; side < 2; side++)
        {
            // Boxes are 142 apart and 132 high, at 94 and 236. The second ends at 368, which is 20
            // above the button at 470 - 82 = 388.
            var box = Look.Box(panel, "side" + (side + 1), 24, 94 + side * 142, w - 48, 132, tints[side], 14);
            box.Border = edges[side];
            box.BorderWidth = 2;
            for (var k = 0; k < 2; k++)
            {
                // Rows are numbered through both boxes: side 0 holds 1 and 2, side 1 holds 3 and
                // 4. The list order follows this number.
                var row = Look.At(box, "row" + (side * 2 + k + 1), 0, 6 + k * 62, box.Rect.W, 60);
                var photo = Look.At(row, "photo", 14, 4, 52, 52);
                photo.Picture = TablePictures.Avatar;
                var name = Look.Label(row, "name", 80, 0, 260, 60, "", 21);
                var score = Look.Label(row, "score", 356, 0, 100, 60, "", 24, Look.Ink, TextAlign.Center);
                var total = Look.Label(row, "total", 466, 0, 120, 60, "", 24, Look.Ink, TextAlign.Center);
                rows.Add((photo, name, score, total));
            }
        }
        var ok = Look.Button(panel, "ok", (w - 200) / 2, h - 28 - 54, 200, 54, "Продолжить");
        ok.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Keys(panel, main: ok, close: close);
        // The player numbers are row numbers from the top, so 1 and 2 share the first box. The
        // score line pairs 1 with 3, so do not take them for seat numbers without checking
        // RoundScoredGController.
        return new RoundScoredGController
        {
            gainDialog = dialog,
            player1Photo = rows[0].photo, player1Name = rows[0].name, player1Score = rows[0].score, player1Total = rows[0].total,
            player2Photo = rows[1].photo, player2Name = rows[1].name, player2Score = rows[1].score, player2Total = rows[1].total,
            player3Photo = rows[2].photo, player3Name = rows[2].name, player3Score = rows[2].score, player3Total = rows[2].total,
            player4Photo = rows[3].photo, player4Name = rows[3].name, player4Score = rows[3].score, player4Total = rows[3].total,
        };
    }

    /// <summary>The game score line, in the header's free room.</summary>
    private static Element ScoreLine(SceneRoots roots)
    {
        var header = roots.Scene.Find("playGround/header");
        var r = ViewPlaces.TableHeaderReserve;
        // Header-local corner of the reserve, as the labels below are children of the header.
        var (x, y) = (r.X - header.Rect.X, r.Y - header.Rect.Y);
        // "Мы 3 : 5 Они": the player's own side first; the S key's cap sits at the right end.
        Look.Label(header, "scoreLabel", x + 2, y, 40, r.H, "1 и 3", 15, Look.Light, TextAlign.Right);
        // The three labels touch without overlapping: from x + 2 to x + 42, the total to x + 124,
        // and this one to x + 158. Changing one width means moving its neighbours.
        Look.Label(header, "scoreOthers", x + 124, y, 34, r.H, "2 и 4", 15, Look.Light);
        return Look.Label(header, "total", x + 42, y, 82, r.H, "0 : 0", 24, Look.Gold, TextAlign.Center);
    }

    // ------------------------------------------------------------- game result

    private static GameOver GameOverPanel(SceneRoots roots)
    {
        // RoundLostGController must already be on the controller object, since its total is read
        // at the end of this method.
        var (view, c) = (roots.PlayGround, roots.ControllerObject);
        // Inside the table's middle, so no seat and no countdown lies beneath it.
        var centre = ViewPlaces.CentreArea;
        var panel = Look.Box(view, "gameOver", centre.X, centre.Y, centre.W, centre.H, Look.Panel, 20);
        panel.Layer = SceneRoots.Results;
        panel.Border = Look.Gold;
        panel.BorderWidth = 3;
        // The panel is a plain box and not a Look.Dialog, so its layer, border, input blocking and
        // first hiding are all set here by hand.
        panel.BlocksInput = true;
        // Ends 66 before the panel's right edge, which keeps the title out of the close button's
        // corner.
        var title = Look.Label(panel, "title", 24, 12, centre.W - 90, 32, GameOver.Title, 20, Look.InkSoft);
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = panel });
        var winner = Look.Label(panel, "winner", 24, 46, centre.W - 48, 38, "", 28, Look.Ink, TextAlign.Center);
        var score = Look.Label(panel, "score", 24, 84, centre.W - 48, 30, "", 21, Rgba.Hex(0x8a5a00), TextAlign.Center);
        var round = Look.Label(panel, "round", 12, 114, centre.W - 24, 26, "", 16, Look.InkSoft, TextAlign.Center);
        var chips = Look.Label(panel, "chips", 24, 142, centre.W - 48, 28, "", 19, Look.Ink, TextAlign.Center);
        // The button's top is at centre.H - 62 and the chips line ends at 170, so the centre area
        // must be at least 232 high to keep them apart.
        var ok = Look.Button(panel, "ok", (centre.W - 180) / 2, centre.H - 16 - 46, 180, 46, "Понятно", Look.ButtonKind.Secondary);
        ok.AddComponent(new ExitDialogController { dialog = panel });
        Look.Keys(panel, main: ok, close: close);
        panel.Hide();
        // ownGlass is the text that StakeWonPController and StakeLostPController overwrite; they
        // call OwnSettled on this component before they do so.
        return new GameOver
        {
            panel = panel, titleText = title, winnerText = winner, scoreText = score, roundText = round, chipsText = chips,
            scoreLine = c.Get<RoundLostGController>().total,
            ownGlass = roots.Scene.Find("playGround/header/profile/glassText"),
        };
    }
}
