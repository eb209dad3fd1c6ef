/*
 * Builds the element tree of the table view and wires it to the controllers that the table events
 * call. Build makes the felt, header, seats and dialogs under the play ground, then puts the
 * controllers on the controller object, where the event handlers look them up by type. Buttons
 * that send something get the transport object through their action component. Elements reach the
 * controllers either as references returned by the helper methods or by a path of element names,
 * so the elements must be made before the controllers and their names must match those paths.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>
/// The table view: the felt, the header, the four seats and the seating dialogs.
/// Seat 1 sits at the bottom, above the hand, seat 2 at the left, seat 3 at the top, seat 4 at the right,
/// until the player sits: then his seat is turned to the bottom (<see cref="SeatPlaces"/>).
/// </summary>
internal static class TableView
{
    /// <summary>The bottom strip of the canvas is the hand's; nothing of the seats lies there.</summary>
    public const float HandTop = Scene.Height - 170;

    /// <summary>
    /// The rim of the table starts 10 below this strip, and the stake and trump labels take its
    /// full height.
    /// </summary>
    public const float HeaderHeight = 64;

    /// <summary>The seat widgets and free-seat buttons, by place: bottom, left, top, right.</summary>
    public static readonly Rect[] SeatAreas =
    [
        new(520, 448, 240, 96),
        new(56, 252, 240, 96),
        new(520, 80, 240, 96),
        new(984, 252, 240, 96),
    ];

    /// <summary>The largest each seat's message bubble may grow, by place.</summary>
    public static readonly Rect[] BubbleAreas =
    [
        new(770, 452, 260, 88),
        new(56, 180, 260, 66),
        new(770, 84, 260, 88),
        new(964, 180, 260, 66),
    ];

    /// <summary>
    /// Meant to run once per scene: a second call would add another copy of the elements and
    /// controllers. The order of steps matters, because later ones use elements, and paths to
    /// elements, that earlier ones made.
    /// </summary>
    public static void Build(SceneRoots roots)
    {
        var view = roots.PlayGround;
        var controllers = roots.ControllerObject;
        var transport = roots.TransportObject;

        Felt(view);
        // Comes before the chat dialog, which hangs its unread badge on messageButton, and before
        // the path lookups below, which expect the header's labels to exist.
        Header(view, transport, out var profile, out var exit, out var messageButton, out var ownBars);
        var playerInfo = PlayerInfoDialog(view);
        // Attached here rather than in Header because the dialog it opens is made only after the
        // header.
        profile.AddComponent(new ShowPlayerInfoController { playerInfoDialog = playerInfo.dialog });

        var widgets = new List<Element>();
        var freeButtons = new List<Element>();
        // Seats count from 1 and are added in order, so seat n lands at index n - 1 in both lists.
        // The controllers and TableKeys rely on that.
        for (var seat = 1; seat <= 4; seat++)
        {
            var (widget, free) = Seat(view, seat, transport);
            widgets.Add(widget);
            freeButtons.Add(free);
        }

        // Takes the parent area of each widget, not the widget itself, so the glow, the free
        // button and the info dialog move along when seats are turned. The bubbles are listed
        // separately because each place has its own bubble rectangle. Both rectangle arrays go by
        // place, while areas and bubbles go by seat.
        controllers.AddComponent(new SeatPlaces
        {
            areas = [.. widgets.Select(w => w.Parent!)],
            bubbles = [.. widgets.Select(w => w.Child("message"))],
            seatRects = SeatAreas,
            bubbleRects = BubbleAreas,
        });

        // Only builds the dialog and its controller object; the controller takes effect once it is
        // added to the controller object below.
        var confirm = ConfirmDialog(view, transport);
        // Must precede the lookup of the message field below, since that path exists only once
        // this dialog is built.
        var messageDialog = ChatDialog(view, transport, controllers, messageButton);
        messageButton.AddComponent(new SendMessageShow
        {
            messageDialog = messageDialog,
            message = roots.Scene.Find("playGround/messageDialog/panel/message"),
        });

        // The header texts are found by name, so renaming an element in Header means changing its
        // path here too.
        controllers.AddComponent(new GameEnteredPController
        {
            image = roots.Scene.Find("playGround/header/profile/image"),
            nameText = roots.Scene.Find("playGround/header/profile/nameText"),
            glassText = roots.Scene.Find("playGround/header/profile/glassText"),
            playerInfoPlayed = playerInfo.played,
            playerInfoGlass = playerInfo.glass,
            transport = transport,
            selector = roots.Selector,
            playGround = view,
            stakeText = roots.Scene.Find("playGround/header/stakeText"),
            trumpText = roots.Scene.Find("playGround/header/trumpText"),
        });
        controllers.AddComponent(new GameEnteredGController());
        controllers.AddComponent(new GameLeavedGController());
        // Here spots are the free-seat buttons, whereas SpotSeizedGController's spots are the seat
        // widgets. The same seat number therefore picks a different element in each; swapping the
        // lists would hide and show the wrong ones.
        controllers.AddComponent(new SeizeSpotAilityPController { spots = freeButtons });
        controllers.AddComponent(new SpotSeizedGController { spots = widgets });
        controllers.AddComponent(new SpotSeizedPController { messageButton = messageButton });
        // The exit button must already carry its LeaveGameAction, which Header adds, because
        // SetData fetches that component from it.
        controllers.AddComponent(new SpotReleasedPController { messageButton = messageButton, exitButton = exit });
        controllers.AddComponent(new SpotNotSeizedPController { exitButton = exit });
        controllers.AddComponent(new SpotTimedPController());
        controllers.AddComponent(confirm);
        controllers.AddComponent(new SpotConfirmedGController());
        controllers.AddComponent(new MessageSentGController());
        // Works on the player's own bars in the header; the bars at the seats belong to each
        // SpotController.
        controllers.AddComponent(new ProfileTimedPController
        {
            networkValues = ownBars,
            okNetwork = TablePictures.OkNetwork,
            notokNetwork = TablePictures.NotokNetwork,
        });
        controllers.AddComponent(new SpotSeizedSController());
        controllers.AddComponent(new SpotReleasedGController());
        controllers.AddComponent(new SecondSpotSeizedPController());
        controllers.AddComponent(new SpotOutedGController());
    }

    /// <summary>
    /// Lays the backdrop across the whole canvas and the table on top of it, as nested boxes.
    /// </summary>
    private static void Felt(Element view)
    {
        var felt = Look.Box(view, "felt", 0, 0, Scene.Width, Scene.Height, Look.FeltDark);
        // Starts at HeaderHeight + 10 and is HandTop - HeaderHeight - 8 high, so its bottom edge
        // falls at HandTop + 2 whatever the header height is.
        var table = Look.Box(felt, "table", 36, HeaderHeight + 10, Scene.Width - 72, HandTop - HeaderHeight - 8, Look.Felt, 150);
        table.Border = Rgba.Hex(0x6b4423);
        table.BorderWidth = 10;
        // Inset by 26 on each side, hence 52 off both width and height; the corner radius drops by
        // the same 26, from 150 to 124, which keeps the two curves parallel.
        var inner = Look.Box(table, "inner", 26, 26, table.Rect.W - 52, table.Rect.H - 52, Rgba.Transparent, 124);
        inner.Border = Rgba.Hex(0x2c8a5c);
        inner.BorderWidth = 2;
    }

    /// <summary>
    /// Hands back the elements that Build must wire further; the rest of the header is reached by
    /// path.
    /// </summary>
    private static Element Header(Element view, Element transport, out Element profile, out Element exit,
        out Element messageButton, out List<Element> ownBars)
    {
        var header = Look.Box(view, "header", 0, 0, Scene.Width, HeaderHeight, Look.Header);
        header.Layer = "Header";

        profile = Look.Box(header, "profile", 6, 6, 320, 52, Rgba.Hex(0xffffff, 18), 12);
        profile.Hoverable = true;
        var image = Look.At(profile, "image", 4, 1, 50, 50);
        image.Picture = TablePictures.Avatar;
        Look.Label(profile, "nameText", 62, 2, 250, 26, "", 19, Look.Light);
        Look.At(profile, "chip", 62, 30, 18, 18).Picture = TablePictures.Chip;
        Look.Label(profile, "glassText", 86, 28, 220, 22, "", 17, Look.Gold);

        // The player's own connection sits by his profile, apart from the table's lines.
        var network = Look.At(header, "network", 338, 12, 64, 40);
        ownBars = Bars(network, 4, 4, 9, 4, 32);
        Look.Label(header, "stakeText", 410, 0, 180, HeaderHeight, "Ставка:", 20, Look.Gold, TextAlign.Center);
        Look.Label(header, "trumpText", 596, 0, 210, HeaderHeight, "Козырь:", 20, Look.Light, TextAlign.Center);

        messageButton = Look.Button(header, "messageButton", 1012, 10, 118, 44, "Чат", Look.ButtonKind.Quiet);
        // Hidden until the player has a seat: SpotSeizedPController shows it and
        // SpotReleasedPController hides it again.
        messageButton.Hide();
        exit = Look.Button(header, "exit", 1140, 10, 130, 44, "Выйти", Look.ButtonKind.Danger);
        exit.AddComponent(new LeaveGameAction { transport = transport });
        return header;
    }

    /// <summary>Five bars growing to the right, bottoms aligned; each shows okNetwork or notokNetwork.</summary>
    private static List<Element> Bars(Element parent, float dx, float dy, float w, float gap, float h)
    {
        var bars = new List<Element>();
        for (var i = 0; i < 5; i++)
        {
            // Heights run from 2/6 to 6/6 of h. With h = 32 the first bar is about 10.7 high, the
            // second 16 and the last 32; the top is then set at dy + h - bh so that all of them
            // end at dy + h.
            var bh = h * (i + 2) / 6;
            var bar = Look.At(parent, "bar" + i, dx + i * (w + gap), dy + h - bh, w, bh);
            bar.Picture = TablePictures.OkNetwork;
            bars.Add(bar);
        }
        return bars;
    }

    /// <summary>
    /// The two labels start empty and are returned so that GameEnteredPController can hold them.
    /// Seat lays out its own info dialog with the same positions.
    /// </summary>
    private static (Element dialog, Element played, Element glass) PlayerInfoDialog(Element view)
    {
        var (dialog, panel) = InfoDialog(view, "playerInfoDialog", "Ваш профиль");
        var played = Look.Label(panel, "playerInfoPlayed", 28, 82, 384, 34, "", 22);
        var glass = Look.Label(panel, "playerInfoGlass", 28, 124, 384, 34, "", 22);
        return (dialog, played, glass);
    }

    /// <summary>A small information dialog; the close control or a tap beside the panel closes it.</summary>
    private static (Element dialog, Element panel) InfoDialog(Element parent, string name, string title)
    {
        var (dialog, panel) = Look.Dialog(parent, name, 440, 250, title);
        // The dialog element itself carries the closing component as well as the two buttons,
        // which is what makes a tap beside the panel close it.
        dialog.AddComponent(new ExitDialogController { dialog = dialog });
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });
        // Placed from the panel's size of 440 by 250 with a margin of 28: left 272, top 174.
        // Change these numbers together with the size given to Look.Dialog.
        var ok = Look.Button(panel, "ok", 440 - 28 - 140, 250 - 28 - 48, 140, 48, "Понятно", Look.ButtonKind.Secondary);
        ok.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Keys(panel, main: ok, close: close);
        return (dialog, panel);
    }

    /// <summary>
    /// Makes one seat's area with the free button and the occupied widget on top of each other.
    /// Both start hidden, so a new table shows neither until events arrive. The seat must be 1 to
    /// 4, as it indexes both rectangle arrays.
    /// </summary>
    private static (Element widget, Element free) Seat(Element view, int seat, Element transport)
    {
        var r = SeatAreas[seat - 1];
        var area = Look.At(view, "seat" + seat, r.X, r.Y, r.W, r.H);
        area.Layer = "Seats";

        // Lit while the seat's countdown runs, so whose turn it is shows at a glance.
        var glow = Look.Box(area, "turn", -7, -7, r.W + 14, r.H + 14, Look.Gold.WithAlpha(70), 22);
        glow.Border = Look.Gold;
        glow.BorderWidth = 3;
        // SpotController receives this element as its turn field; it belongs to the area, not to
        // the widget.
        glow.Hide();

        var free = Look.At(area, "free", 0, 0, r.W, r.H);
        free.Picture = TablePictures.FreeSpot;
        free.Hoverable = true;
        // The seat number is fixed here, so the button keeps asking for the same seat even after
        // SeatPlaces has moved its area to another place.
        free.AddComponent(new SeizeSpotAction { transport = transport, spot = seat });
        free.Hide();

        var widget = Look.Box(area, "spot", 0, 0, r.W, r.H, Rgba.Hex(0x0d1a14, 200), 16);
        widget.Border = Look.Gold.WithAlpha(140);
        widget.BorderWidth = 2;
        var image = Look.At(widget, "image", 12, 16, 64, 64);
        image.Picture = TablePictures.Avatar;
        var name = Look.Label(widget, "name", 86, 10, 116, 30, "", 20, Look.Light);
        var network = Look.At(widget, "network", 86, 50, 60, 32);
        var bars = Bars(network, 0, 4, 8, 4, 26);
        var timer = Look.Label(widget, "timer", 150, 50, 80, 34, "", 20, Look.Gold, TextAlign.Center);
        timer.Fill = Rgba.Hex(0x000000, 150);
        timer.CornerRadius = 10;
        timer.FitText = true;
        timer.Hide();
        // For the 240 wide seat this starts at 202, exactly where the name label ends (86 + 116),
        // and leaves 8 free at the right. A wider name would run under the button.
        var infoButton = Look.Button(widget, "infoButton", r.W - 38, 8, 30, 30, "i", Look.ButtonKind.Quiet, 18);
        infoButton.CornerRadius = 15;

        var b = BubbleAreas[seat - 1];
        // BubbleAreas holds canvas positions but the element is placed relative to its seat, so
        // the seat's corner is subtracted. Seat 1 gives 250, 4, to the right of the widget; seat 2
        // gives 0, -72, above it.
        var message = Look.At(widget, "message", b.X - r.X, b.Y - r.Y, b.W, b.H);
        message.Fill = Look.Panel;
        message.CornerRadius = 14;
        message.Border = Look.PanelEdge;
        message.BorderWidth = 2;
        message.FitText = true;
        message.Text = "";
        // The bubble of seat 4 ends at 1224, the right edge of the seat itself, so its text is
        // aligned to that side.
        message.TextStyle = new TextStyle(18, Look.Ink, seat == 4 ? TextAlign.Right : TextAlign.Left, Wrap: true);

        // A child of the area rather than the widget, next to the glow and the free button.
        var (infoDialog, infoPanel) = InfoDialog(area, "infoDialog", "Игрок за столом");
        var played = Look.Label(infoPanel, "playerInfoPlayed", 28, 82, 384, 34, "", 22);
        var glass = Look.Label(infoPanel, "playerInfoGlass", 28, 124, 384, 34, "", 22);
        infoButton.AddComponent(new ShowPlayerInfoController { playerInfoDialog = infoDialog });

        // Must sit on the widget itself: SpotSeizedGController and TableReset fetch SpotController
        // from the elements in the widget list.
        widget.AddComponent(new SpotController
        {
            image = image,
            playerInfoPlayed = played,
            playerInfoGlass = glass,
            infoButton = infoButton,
            networkValues = bars,
            okNetwork = TablePictures.OkNetwork,
            notokNetwork = TablePictures.NotokNetwork,
            message = message,
            timer = timer,
            name = name,
            turn = glow,
        });
        // SpotSeizedGController.SetData shows it when a player sits down.
        widget.Hide();
        return (widget, free);
    }

    /// <summary>
    /// Builds the dialog with one card for each of the other three players and returns a controller
    /// holding all the elements to fill in; Build adds that controller to the controller object.
    /// </summary>
    private static ConfirmSpotAbilityPController ConfirmDialog(Element view, Element transport)
    {
        const float w = 800, h = 450;
        var (dialog, panel) = Look.Dialog(view, "confirmDialog", w, h, "Подтвердите место");
        var hint = Look.Label(panel, "hint", 28, 58, w - 56, 28, "За столом собрались все четверо. Играем?", 18, Look.InkSoft);
        // Shares its place with the hint above, so only one of the two should be shown at a time;
        // this one starts hidden.
        var lastGame = Look.Label(panel, "lastGame", 28, 58, w - 56, 30, "", 18, Rgba.Hex(0x8a5a00));
        lastGame.Hide();

        // The order is a contract with the made[0], made[1] and made[2] assignments below: partner
        // first, then the two opponents. The first name of each pair also becomes the element's
        // name.
        var groups = new (string name, string role)[] { ("partner", "Партнёр"), ("enemy1", "Соперник"), ("enemy2", "Соперник") };
        var made = new List<(Element name, Element glass, Element played, Element photo, List<Element> bars)>();
        for (var i = 0; i < 3; i++)
        {
            // The cards start at 28, 284 and 540. Each is 232 wide with a gap of 24, so the last
            // one ends at 772, leaving the same margin of 28 in the 800 wide panel.
            var g = Look.Box(panel, groups[i].name, 28 + i * 256, 100, 232, 250, Rgba.Hex(0xfffbf2), 14);
            g.Border = i == 0 ? Look.Good : Look.PanelEdge;
            g.BorderWidth = i == 0 ? 3 : 2;
            Look.Label(g, "role", 0, 8, 232, 24, groups[i].role, 16, i == 0 ? Look.Good : Look.InkSoft, TextAlign.Center);
            var photo = Look.At(g, "photo", 84, 38, 64, 64);
            photo.Picture = TablePictures.Avatar;
            var name = Look.Label(g, "name", 8, 108, 216, 30, "", 21, Look.Ink, TextAlign.Center);
            var glass = Look.Label(g, "glass", 8, 140, 216, 24, "", 17, Look.Ink, TextAlign.Center);
            var played = Look.Label(g, "played", 8, 166, 216, 24, "", 17, Look.InkSoft, TextAlign.Center);
            var network = Look.At(g, "network", 88, 200, 60, 32);
            var bars = Bars(network, 0, 2, 8, 4, 28);
            made.Add((name, glass, played, photo, bars));
        }

        var leave = Look.Button(panel, "leaveGameButton", 28, h - 28 - 54, 280, 54, "Покинуть стол (20)", Look.ButtonKind.Secondary);
        leave.HasEventTrigger = true;
        // The action sits on the leave button and uses that same button as its label. TableReset
        // fetches it through leaveGameButton to stop the countdown, so it must stay on this
        // element.
        leave.AddComponent(new ConfirmLeaveGameAction { transport = transport, confirmDialog = dialog, label = leave });
        var ok = Look.Button(panel, "confirm", w - 28 - 240, h - 28 - 54, 240, 54, "Играть", Look.ButtonKind.Primary, 22);
        ok.AddComponent(new ConfirmSpotAction { transport = transport, confirmDialog = dialog, leaveGameButton = leave });
        Look.Keys(panel, yes: ok, no: leave);

        // The first card fills the Coplayer fields and the other two the Enemy1 and Enemy2 fields;
        // the tuple names keep the five elements of a card together.
        return new ConfirmSpotAbilityPController
        {
            hint = hint,
            lastGame = lastGame,
            nameCoplayer = made[0].name, glassCoplayer = made[0].glass, playedCoplayer = made[0].played,
            photoCoplayer = made[0].photo, networkCoplayer = made[0].bars,
            nameEnemy1 = made[1].name, glassEnemy1 = made[1].glass, playedEnemy1 = made[1].played,
            photoEnemy1 = made[1].photo, networkEnemy1 = made[1].bars,
            nameEnemy2 = made[2].name, glassEnemy2 = made[2].glass, playedEnemy2 = made[2].played,
            photoEnemy2 = made[2].photo, networkEnemy2 = made[2].bars,
            confirmDialog = dialog,
            okNetwork = TablePictures.OkNetwork,
            notokNetwork = TablePictures.NotokNetwork,
            leaveGameButton = leave,
        };
    }

    /// <summary>
    /// The number of message rows made; the history box and the dialog grow with it by 26 per row.
    /// </summary>
    public const int ChatLines = 10;

    /// <summary>The chat dialog: the table's last messages above the field, newest at the bottom.</summary>
    private static Element ChatDialog(Element view, Element transport, Element controllers, Element messageButton)
    {
        const float w = 620, lineH = 26, top = 74;
        const float historyH = ChatLines * lineH + 12;
        // Adds up the parts from top to bottom: title 74, history 272, gap 16, field 56, gap 16,
        // button 52, margin 28, which makes 514 for ten rows. A new part in the column needs its
        // height added here.
        const float h = top + historyH + 16 + 56 + 16 + 52 + 28;
        var (dialog, panel) = Look.Dialog(view, "messageDialog", w, h, "Чат стола");
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });
        var history = Look.Box(panel, "history", 28, top, w - 56, historyH, Rgba.Hex(0xffffff, 150), 10);
        history.Border = Look.PanelEdge;
        history.BorderWidth = 1;
        var lines = new List<Element>();
        for (var i = 0; i < ChatLines; i++)
        {
            // Rows are named from line1, not line0, and sit 12 in from both sides of the history
            // box.
            var line = Look.At(history, "line" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 12, 6 + i * lineH, w - 80, lineH);
            Look.Label(line, "meta", 0, 0, 130, lineH, "", 15, Look.InkSoft);
            // Starts 4 after the 130 wide meta label and takes the rest of the row, 406.
            Look.Label(line, "text", 134, 0, w - 80 - 134, lineH, "", 17, Look.Ink);
            lines.Add(line);
        }
        var fieldY = top + historyH + 16;
        // Its name is part of the path by which Build finds the field for SendMessageShow.
        var field = Look.InputBox(panel, "message", 28, fieldY, w - 56, 56, "Напишите что-нибудь…", 100);
        var send = Look.Button(panel, "send", w - 28 - 190, h - 28 - 52, 190, 52, "Отправить");
        send.AddComponent(new SendMessageAction { transport = transport, message = field, messageDialog = dialog });
        Look.Label(panel, "scrollHint", 28, h - 28 - 52, 360, 52, "↑ ↓ или колесо — листать", 15, Look.InkSoft);
        Look.Keys(panel, main: send, close: close);

        // The unread count sits on the chat button's left corner (its key is on the right one).
        var badge = Look.Label(messageButton, "unread", -8, -8, 28, 24, "", 14, Look.Ink, TextAlign.Center);
        badge.Fill = Look.Gold;
        badge.CornerRadius = 12;
        badge.Hide();
        // The history lives on the controller object with the other controllers, while the scroll
        // component on the panel gets a reference to it.
        var chat = controllers.AddComponent(new ChatHistory { lines = lines, messageDialog = dialog, badge = badge });
        panel.AddComponent(new ChatScroll { history = chat });
        return dialog;
    }
}
