using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>
/// What the screen adds to the events: the own-turn mark, what lies on top of the table, the
/// give-up and quit questions, the offline banner and the clearing of a table left behind. Runs
/// after the cards and scoring views and reaches what they built by its path or its role.
/// </summary>
internal static class PlayView
{
    public static void Build(SceneRoots roots)
    {
        var view = roots.PlayGround;
        var c = roots.ControllerObject;

        TurnBadge(view, c);
        c.AddComponent(Foreground(roots));
        c.AddComponent(new TableReset { playGround = view });
        GiveUpDialog(view, roots.Scene.Find("playGround/header/exit"));
        QuitDialog(roots.Alerts, c.Get<GameController>(), roots.Scene.Find("playGround/header/exit").Get<LeaveGameAction>(), view);
        Banner(roots);
    }

    /// <summary>The questions with a countdown lie above everything of the view; the results above the panels.</summary>
    private static Foreground Foreground(SceneRoots roots)
    {
        var scene = roots.Scene;
        var c = roots.ControllerObject;
        string[] questions = ["confirmDialog", "shuffleCardsDialog", "shiftDeckDialog", "exchangeOutDialog", "exchangeInDialog", "partnerRaisedDialog", "raiseStakeDialog"];
        var dialogs = questions.Select(q => scene.Find("playGround/" + q)).ToList();
        foreach (var d in dialogs) d.Layer = SceneRoots.Questions;
        var hand = Hand(roots);
        return new Foreground
        {
            questions = dialogs,
            answerable = [.. hand.Select(place => place.Child("exchange"))],
            results = [.. c.Components.OfType<IHeldResult>()],
            view = roots.PlayGround,
            hand = hand,
            alerts = [ErrorAside(roots)],
        };
    }

    /// <summary>Where the error dialog is told while a question is up: a strip in the header's place, above every question's panel.</summary>
    private static HeldAlert ErrorAside(SceneRoots roots)
    {
        var dialog = roots.Scene.Find("alerts/errorDialog");
        var aside = Look.Label(roots.Alerts, "errorAside", 140, 12, Scene.Width - 280, 44, "", 17, Look.Light, TextAlign.Center);
        aside.Layer = "Alerts";
        aside.Fill = Rgba.Hex(0x7a1f18, 240);
        aside.Border = Look.Gold;
        aside.BorderWidth = 2;
        aside.CornerRadius = 12;
        aside.FitText = true;
        aside.Hide();
        return new HeldAlert
        {
            dialog = dialog,
            text = roots.Scene.Find("alerts/errorDialog/panel/errorText"),
            aside = aside,
            title = roots.Scene.Find("alerts/errorDialog/panel/title").Text ?? "",
        };
    }

    private static void GiveUpDialog(Element view, Element exit)
    {
        const float w = 520, h = 220;
        // The question is its own title.
        var (dialog, panel) = Look.Dialog(view, "giveUpDialog", w, h);
        Look.Label(panel, "text", 28, 28, w - 56, 80, "Сдаться? Партия будет проиграна.", 24, Look.Ink, TextAlign.Center, wrap: true);
        var stay = Look.Button(panel, "stay", 28, h - 28 - 54, 200, 54, "Играть дальше", Look.ButtonKind.Secondary);
        stay.AddComponent(new ExitDialogController { dialog = dialog });
        var giveUp = Look.Button(panel, "giveUp", w - 28 - 180, h - 28 - 54, 180, 54, "Сдаться", Look.ButtonKind.Danger);
        giveUp.AddComponent(new GiveGameAction { exitButton = exit, giveUpDialog = dialog });
        // Enter, N and Escape keep playing: a game is given up only by a deliberate Y or tap.
        Look.KeyHint(giveUp, "Y");
        Look.KeyHint(stay, "Esc");
        panel.AddComponent(new DialogKeys { main = stay, yes = giveUp, no = stay, close = stay });
        exit.Get<LeaveGameAction>().giveUpDialog = dialog;
    }

    private static void QuitDialog(Element alerts, GameController controller, LeaveGameAction exit, Element view)
    {
        const float w = 480, h = 210;
        var (dialog, panel) = Look.Dialog(alerts, "quitDialog", w, h, "Закрыть программу?");
        dialog.Layer = "Alerts";
        var warning = Look.Label(panel, "text", 28, 64, w - 56, 40, "Незаконченная партия будет проиграна.", 18, Look.InkSoft, wrap: true);
        var stay = Look.Button(panel, "stay", 28, h - 28 - 54, 180, 54, "Остаться", Look.ButtonKind.Secondary);
        stay.AddComponent(new ExitDialogController { dialog = dialog });
        var quit = Look.Button(panel, "quit", w - 28 - 180, h - 28 - 54, 180, 54, "Выйти", Look.ButtonKind.Danger);
        quit.AddComponent(new ExitController());
        // Escape then Enter quits, as the player who pressed Escape meant, unless a game would be lost:
        // then Enter stays and only Y (or a tap) quits. Escape again stays.
        var keys = Look.Keys(panel, main: quit, yes: quit, close: stay);
        controller.quitDialog = dialog;
        controller.quitWarning = warning;
        controller.quitKeys = keys;
        controller.quitControl = quit;
        controller.stayControl = stay;
        controller.gameRunning = () => view.ShownInTree && exit.canGive;
        var foreground = controller.Element.Get<Foreground>();
        controller.asking = foreground.Asking;
        foreground.alerts.Add(new HeldAlert { dialog = dialog });
    }

    private static void Banner(SceneRoots roots)
    {
        // Between the header and the tallest question's panel (the seat's): a question stays uncovered.
        const float w = 620, h = 62;
        var banner = Look.Box(roots.Alerts, "offlineBanner", (Scene.Width - w) / 2, TableView.HeaderHeight + 4, w, h, Rgba.Hex(0x7a1f18, 240), 16);
        banner.Layer = "Alerts";
        banner.Border = Look.Gold;
        banner.BorderWidth = 2;
        Look.Label(banner, "title", 0, 4, w, 30, Session.OfflineBanner.Title, 22, Look.Light, TextAlign.Center);
        var since = Look.Label(banner, "since", 0, 34, w, 24, "", 16, Look.Gold, TextAlign.Center);
        banner.AddComponent(new Session.OfflineBanner { transport = roots.TransportObject, since = since });
        banner.Hide();
    }

    /// <summary>On the bottom seat's upper edge, where the player's eyes go when his turn comes.</summary>
    private static void TurnBadge(Element view, Element c)
    {
        var seat = TableView.SeatAreas[SeatPlaces.Bottom];
        const float w = 120, h = 30;
        var badge = Look.Label(view, "yourTurn", seat.X + (seat.W - w) / 2, seat.Y - h + 6, w, h, "Ваш ход", 17, Look.Ink, TextAlign.Center);
        badge.Fill = Look.Gold;
        badge.CornerRadius = h / 2;
        badge.Layer = "Seats";
        badge.AddComponent(new TurnMark { gameController = c });
        badge.Hide();
    }

    /// <summary>The hand places the cards view lays out, in hand order.</summary>
    internal static List<Element> Hand(SceneRoots roots) =>
        [.. roots.Scene.Find("playGround/hand").Children.Where(e => e.Name.StartsWith("card", StringComparison.Ordinal))];
}
