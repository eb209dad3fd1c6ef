using System.Globalization;
using Fourhand.Client.Cards;
using Fourhand.Client.Engine;
using Fourhand.Client.Lobby;
using Fourhand.Client.Scoring;
using Fourhand.Client.Session;
using Fourhand.Client.Table;

namespace Fourhand.Client.Scoring;

/// <summary>
/// Stakes and standings: the raise control and its dialogs, the raised stake on the table, the daily
/// bonus dialog and the top players list. Runs after the lobby, table and cards layouts and reaches
/// into what they built (the headers, the exit control, the score line).
/// </summary>
internal static class ScoringView
{
    /// <summary>The amounts the raise dialog offers, in chips before any bonus.</summary>
    public static readonly int[] RaiseAmounts = [50, 100, 200, 500];

    public static void Build(SceneRoots roots)
    {
        var scene = roots.Scene;
        var view = roots.PlayGround;
        var controllers = roots.ControllerObject;
        var transport = roots.TransportObject;

        // Stakes.
        var raiseButton = RaiseButton(view);
        var message = MessageDialog(view);
        var partner = PartnerRaisedDialog(view);
        var raise = RaiseDialog(view, transport, raiseButton);
        var stake = StakePlace(view);

        raiseButton.AddComponent(RaiseControl(raise, message, partner.dialog));
        partner.raiseButton.AddComponent(RaiseControl(raise, message, partner.dialog));

        var tableGlass = controllers.Get<GameEnteredPController>().glassText;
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
            stakeHeader = controllers.Get<GameEnteredPController>().stakeText,
        });
        controllers.AddComponent(new StakeWonGController());
        controllers.AddComponent(new StakeLostGController());
        // Stakes are settled at the table, so both own chip counts are the table header's.
        controllers.AddComponent(new StakeWonPController { playerGlass = tableGlass });
        controllers.AddComponent(new StakeLostPController { profileGlass = tableGlass });
        controllers.Get<TrickScoredGController>().showRaiseStakeButton = raiseButton;
        controllers.Get<RoundStartedGController>().stakePlace = stake.place;

        // Game and round lifecycle.
        var exit = scene.Find("playGround/header/exit");
        controllers.AddComponent(new GameStartedGController { total = controllers.Get<RoundLostGController>().total });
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
        controllers.AddComponent(new GlassFilledPController { playerGlass = controllers.Get<SelectorEnteredPController>().glassText });
        controllers.AddComponent(BonusDialog(roots.Dialogs));
        controllers.AddComponent(new RespectPowerChangedPController());

        // Top players.
        var rating = RatingDialog(roots.Dialogs, out var rows);
        RatingButton(roots).AddComponent(new RatingShow { ratingDialog = rating, transport = transport });
        controllers.AddComponent(rows);
        controllers.AddComponent(new RatingChangedGController());
    }

    // ------------------------------------------------------------------ stakes

    /// <summary>In the hand's strip, at the right, where the no-queens control sits at the left.</summary>
    private static Element RaiseButton(Element view)
    {
        const float w = 176, h = 56;
        var b = Look.Button(view, "showRaiseStakeButton", Scene.Width - 24 - w, Scene.Height - 96, w, h, "      Поднять", size: 21);
        b.Fill = Rgba.Hex(0xb8862b);
        Look.At(b, "icon", 14, (h - 36) / 2, 36, 36).Picture = ScoringPictures.Raise;
        b.Hide();
        return b;
    }

    private static ShowRaiseStakeController RaiseControl(Element raise, Element message, Element partner) => new()
    {
        raiseStakeDialog = raise,
        simpleErrorDialog = message,
        simpleErrorText = message.Child("panel").Child("simpleErrorText"),
        bonusLabel = raise.Child("panel").Child("bonusLabel"),
        doubleTimeLabel = raise.Child("panel").Child("doubleTimeLabel"),
        partnerRaisedDialog = partner,
    };

    private static Element MessageDialog(Element view)
    {
        const float w = 480, h = 230;
        var (dialog, panel) = Look.Dialog(view, "simpleErrorDialog", w, h, "Сообщение");
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Label(panel, "simpleErrorText", 28, 70, w - 56, 60, "", 22, Look.Ink, wrap: true);
        var ok = Look.Button(panel, "ok", w - 28 - 150, h - 28 - 50, 150, 50, "Понятно", Look.ButtonKind.Secondary);
        ok.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Keys(panel, main: ok, close: close);
        return dialog;
    }

    private static (Element dialog, Element raiseButton) PartnerRaisedDialog(Element view)
    {
        const float w = 540, h = 250;
        var (dialog, panel) = Look.Dialog(view, "partnerRaisedDialog", w, h, "Партнёр поднял ставку");
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Label(panel, "hint", 28, 70, w - 56, 56, "Вы можете поднять ставку ещё раз или играть на этой.", 19, Look.InkSoft, wrap: true);
        var skip = Look.Button(panel, "skip", 28, h - 28 - 54, 200, 54, "Не поднимать", Look.ButtonKind.Secondary);
        skip.AddComponent(new ExitDialogController { dialog = dialog });
        var raise = Look.Button(panel, "showRaiseStakeButtonDialog", w - 28 - 250, h - 28 - 54, 250, 54, "Поднять ставку", size: 21);
        raise.Fill = Rgba.Hex(0xb8862b);
        Look.Keys(panel, yes: raise, no: skip, close: close);
        return (dialog, raise);
    }

    private static Element RaiseDialog(Element view, Element transport, Element raiseButton)
    {
        const float w = 700, h = 290;
        var (dialog, panel) = Look.Dialog(view, "raiseStakeDialog", w, h, "Поднять ставку");
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Keys(panel, close: close);
        Look.Label(panel, "hint", 28, 64, w - 56, 30, "На сколько фишек поднять ставку раунда?", 19, Look.InkSoft);

        const float bw = 128, gap = (w - 56 - 4 * bw) / 3;
        for (var i = 0; i < RaiseAmounts.Length; i++)
        {
            var amount = RaiseAmounts[i];
            var text = amount.ToString(CultureInfo.InvariantCulture);
            var b = Look.Button(panel, "raise" + text, 28 + i * (bw + gap), 108, bw, 76, "+" + text, size: 28);
            b.Fill = Look.Felt;
            b.AddComponent(new RaiseStakeAction { transport = transport, glass = amount, showRaiseStakeButton = raiseButton, raiseStakeDialog = dialog });
        }

        // The labels are badges beside the title, so the dialog looks whole without them.
        var bottom = h - 28 - 50;
        var bonus = Look.Label(panel, "bonusLabel", 250, 22, 240, 32, "Бонус: суммы в 10 раз больше", 15, Look.Ink, TextAlign.Center);
        bonus.Fill = Look.Gold;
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
        var c = TableView.CentreArea;
        var place = Look.Box(view, "stakePlace", c.X + c.W - 66, c.Y + 118, 176, 40, Rgba.Hex(0x0d1a14, 200), 20);
        place.Layer = "Table";
        place.Border = Look.Gold;
        place.BorderWidth = 2;
        Look.Label(place, "label", 14, 0, 80, 40, "Ставка", 17, Look.Light);
        Look.At(place, "chip", 90, 10, 20, 20).Picture = TablePictures.Chip;
        var text = Look.Label(place, "stakeText", 116, 0, 56, 40, "", 19, Look.Gold);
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
        for (var day = 0; day < ScoringPictures.BonusDays; day++)
        {
            var bg = Look.At(days, "day" + day.ToString(CultureInfo.InvariantCulture), 0, 0, days.Rect.W, days.Rect.H);
            bg.Picture = ScoringPictures.Series(day);
            bg.Hide();
            bgs.Add(bg);
        }
        Look.Label(panel, "glassLabel", 28, h - 28 - 54, 210, 54, "Теперь у вас фишек:", 20, Look.Ink);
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
        var r = LobbyView.HeaderReserve;
        return Look.Button(header, "ratingButton", r.X - header.Rect.X, r.Y - header.Rect.Y, r.W, r.H, "Лучшие", Look.ButtonKind.Quiet, 18);
    }

    private static Element RatingDialog(Element parent, out FirstDefinedAController rows)
    {
        const float w = 640, h = 552, rowH = 70;
        var (dialog, panel) = Look.Dialog(parent, "ratingDialog", w, h, "Лучшие игроки");
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Keys(panel, close: close);
        var made = new List<(Element name, Element glass, Element photo)>();
        for (var place = 1; place <= 6; place++)
        {
            var row = Look.Box(panel, "row" + place.ToString(CultureInfo.InvariantCulture), 28, 74 + (place - 1) * (rowH + 6), w - 56, rowH,
                place % 2 == 1 ? Rgba.Hex(0xfffbf2) : Rgba.Hex(0xefe8d8), 12);
            Look.At(row, "place", 12, (rowH - 40) / 2, 40, 40).Picture = ScoringPictures.Place(place);
            var photo = Look.At(row, "ratingPhoto", 64, 7, 56, 56);
            photo.Picture = TablePictures.Avatar;
            var name = Look.Label(row, "ratingName", 134, 0, 300, rowH, "—", 21, Look.Ink);
            Look.At(row, "chip", row.Rect.W - 150, (rowH - 22) / 2, 22, 22).Picture = TablePictures.Chip;
            var glass = Look.Label(row, "ratingGlass", row.Rect.W - 122, 0, 108, rowH, "", 22, Rgba.Hex(0x8a5a00), TextAlign.Right);
            // A place nobody holds yet shows no empty row.
            row.Hide();
            made.Add((name, glass, photo));
        }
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
}
