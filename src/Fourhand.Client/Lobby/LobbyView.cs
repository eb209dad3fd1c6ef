/*
 * Builds the lobby's element tree once and ties it to the controllers that server events drive.
 * Build creates the header, cards, paging buttons and dialogs first, because the controllers it
 * adds afterwards to the shared controller object hold references to them. Event handlers later
 * fetch those controllers by type, while taps and presses go to components on the elements
 * themselves. Cards, paging buttons, the empty-list hint and the dropdown's choices start hidden,
 * and the closing RenderGames call sets the first visible state.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

/// <summary>
/// The lobby view: the player's header, ten table cards in two rows of five with the paging buttons
/// in the places of the first and the last card, the create-table and player-information dialogs,
/// and the one-message dialog for the server's refusals.
/// </summary>
internal static class LobbyView
{
    public const float HeaderHeight = 72;

    /// <summary>
    /// Five columns span x from 40 to 1240 (5 * 224 + 4 * 20 = 1200), and two rows span y from 96
    /// to 668, which starts 24 below the header.
    /// </summary>
    private const float CardW = 224, CardH = 276, CardGap = 20, CardsLeft = 40, CardsTop = 96, RowGap = 20;

    /// <summary>
    /// The controller object must already carry a GameController when this runs, since the
    /// create-table dialog is stored in it.
    /// </summary>
    public static void Build(SceneRoots roots)
    {
        var view = roots.Selector;
        var controllers = roots.ControllerObject;
        var transport = roots.TransportObject;

        Look.Box(view, "background", 0, 0, Scene.Width, Scene.Height, Look.Lobby);
        Header(view, out var createButton, out var infoButton);
        var (infoDialog, played, infoGlass) = PlayerInfoDialog(view);
        infoButton.AddComponent(new PlayerInfoShow { playerInfoDialog = infoDialog });

        // The position in this list is the card's number on the page: RenderGames reads
        // miniGames[0] to miniGames[9], so the list needs exactly as many entries as
        // GameCreatedAController.Cards, in order.
        var cards = new List<Element>();
        for (var k = 0; k < GameCreatedAController.Cards; k++)
            cards.Add(Card(view, k, transport, roots.Selector, roots.PlayGround));
        // The button may share its rectangle with card 0 because RenderGames hides that card
        // whenever the page is 1 or later, the same condition that shows the button. Card 9 is
        // hidden on all pages, which frees its place for the next-page button.
        var prev = PageButton(view, "prevGameButton", CardPlace(0), LobbyPictures.PrevArrow, "Назад");
        prev.AddComponent(new PrevRoomController { gameController = controllers });
        var next = PageButton(view, "nextGameButton", CardPlace(9), LobbyPictures.NextArrow, "Дальше");
        next.AddComponent(new NextRoomController { gameController = controllers });

        var createDialog = CreateTableDialog(view, transport);
        createButton.AddComponent(new ShowCreateTableController { createTableDialog = createDialog });
        controllers.Get<GameController>().createGameDialog = createDialog;

        // This dialog hangs under roots.Dialogs, not under the lobby view like the other two:
        // EnterGameAction hides the lobby view at once, before the server has answered, and a
        // refusal still has to be seen.
        var (simpleErrorDialog, simpleErrorText) = SimpleErrorDialog(roots.Dialogs);

        var list = controllers.AddComponent(new GameCreatedAController
        {
            miniGames = cards,
            nextGameButton = next,
            prevGameButton = prev,
            emptyHint = EmptyHint(view),
        });
        // The header's elements are found by path, so the names given in Header ("profile",
        // "nameText" and so on) are part of these strings: rename one there and its path here must
        // follow. Header has to run first.
        controllers.AddComponent(new SelectorEnteredPController
        {
            image = roots.Scene.Find("selector/header/profile/image"),
            nameText = roots.Scene.Find("selector/header/profile/nameText"),
            glassText = roots.Scene.Find("selector/header/profile/glassText"),
            playersText = roots.Scene.Find("selector/header/playersText"),
            playerInfoPlayed = played,
            playerInfoGlass = infoGlass,
            transport = transport,
            selector = roots.Selector,
            playGround = roots.PlayGround,
        });
        // Handlers ask this object for a controller by its type, so an event can reach its
        // controller just when that type has been added here.
        controllers.AddComponent(new EnterSelectorPController { transport = transport });
        controllers.AddComponent(new GameCompletedAController());
        controllers.AddComponent(new SpotReleasedAController());
        controllers.AddComponent(new SpotSeizedAController());
        controllers.AddComponent(new GameCreatedPController { transport = transport, selector = roots.Selector, playGround = roots.PlayGround });
        controllers.AddComponent(new GameNotCreatedPController { simpleErrorDialog = simpleErrorDialog, simpleErrorText = simpleErrorText });
        controllers.AddComponent(new SeizeGameAbilityPController());
        controllers.AddComponent(new NotSeizeGameAbilityPController { simpleErrorDialog = simpleErrorDialog, simpleErrorText = simpleErrorText });
        // With no tables yet, page 0 gives first = 0 and bound = 9, and 9 < 0 is false: both
        // paging buttons and the ten cards are hidden and the hint is shown. Without this call the
        // hint would stay hidden until the list first changed.
        list.RenderGames();
    }

    public const string EmptyText = "Создайте стол — боты займут свободные места";

    private static Element EmptyHint(Element view)
    {
        // The hint is centred across the scene and, vertically, in the space under the header, so
        // the header's height is taken off before halving and added back after.
        const float w = 760, h = 120;
        var hint = Look.Box(view, "emptyHint", (Scene.Width - w) / 2, HeaderHeight + (Scene.Height - HeaderHeight - h) / 2, w, h,
            Rgba.Hex(0xffffff, 18), 20);
        Look.Label(hint, "text", 0, 0, w, h, EmptyText, 26, Look.Light, TextAlign.Center);
        hint.Hide();
        return hint;
    }

    /// <summary>The header: who the player is on the left, the lobby's controls on the right.</summary>
    private static Element Header(Element view, out Element createButton, out Element infoButton)
    {
        var header = Look.Box(view, "header", 0, 0, Scene.Width, HeaderHeight, Look.Header);

        var profile = Look.Box(header, "profile", 10, 8, 250, 56, Rgba.Hex(0xffffff, 18), 12);
        // The place of a 50 x 50 picture, the size the server's pictures come in.
        var image = Look.At(profile, "image", 4, 3, 50, 50);
        image.Picture = LobbyPictures.Avatar;
        Look.Label(profile, "nameText", 62, 4, 180, 26, "", 20, Look.Light);
        Look.At(profile, "chip", 62, 33, 18, 18).Picture = LobbyPictures.Chip;
        Look.Label(profile, "glassText", 86, 31, 156, 22, "", 18, Look.Gold);

        var online = Look.Label(header, "playersText", 272, 16, 140, 40, "", 18, Look.Light, TextAlign.Center);
        online.Fill = Rgba.Hex(0x3fae5a, 60);
        online.CornerRadius = 20;

        // These two buttons go back to the caller without an action because the dialogs they open
        // are not built yet; the other two need no dialog and are wired on the spot.
        createButton = Look.Button(header, "createButton", 552, 12, 190, 48, "Создать стол");
        infoButton = Look.Button(header, "infoButton", 754, 12, 134, 48, "Профиль", Look.ButtonKind.Quiet);
        Look.Button(header, "reloadButton", 1012, 12, 128, 48, "Обновить", Look.ButtonKind.Quiet).AddComponent(new ReloadScene());
        Look.Button(header, "exitButton", 1152, 12, 116, 48, "Выйти", Look.ButtonKind.Danger).AddComponent(new ExitController());
        return header;
    }

    /// <summary>
    /// Maps a card number to its rectangle, row by row. For k = 7 the column is 2 and the row 1, so
    /// x = 40 + 2 * 244 = 528 and y = 96 + 296 = 392.
    /// </summary>
    private static Rect CardPlace(int k)
    {
        var col = k % 5;
        var row = k / 5;
        return new Rect(CardsLeft + col * (CardW + CardGap), CardsTop + row * (CardH + RowGap), CardW, CardH);
    }

    /// <summary>A table card: the stake on top, the round table to enter in the middle, a seat on each side.</summary>
    private static Element Card(Element view, int k, Element transport, Element selector, Element playGround)
    {
        var r = CardPlace(k);
        var card = Look.Box(view, "miniGame" + k, r.X - view.Rect.X, r.Y - view.Rect.Y, r.W, r.H, Rgba.Hex(0x2d4263), 16);
        card.Border = Rgba.Hex(0x3f5a83);
        card.BorderWidth = 2;

        Look.Label(card, "stakeLabel", 14, 10, 90, 30, "Ставка", 17, Rgba.Hex(0xb9c4d8));
        Look.At(card, "chip", 118, 15, 20, 20).Picture = LobbyPictures.Chip;
        var stakeText = Look.Label(card, "stakeText", 142, 10, 70, 30, "", 22, Look.Gold, TextAlign.Left);

        // Centred across the card (52 + 120 + 52 = 224). The seats fit around it: the top one ends
        // at y = 98, 4 above the button, and the bottom one starts at 222, where the button ends.
        var enter = Look.At(card, "enterButton", 52, 102, 120, 120);
        enter.Picture = LobbyPictures.EnterButton24;
        enter.Hoverable = true;
        // No table number is given here, as a card shows different tables over time; gameId stays
        // 0 until SetGameId is called.
        enter.AddComponent(new EnterGameAction { transport = transport, selector = selector, playGround = playGround });

        // Seat 1 at the bottom, 2 at the left, 3 at the top, 4 at the right, as at the table itself.
        var seatPlaces = new (float x, float y)[] { (88, 222), (2, 138), (88, 50), (174, 138) };
        var spots = new List<Element>();
        // Seats are added in number order, so index s in gameSpots is the element named "spot" +
        // (s + 1).
        for (var s = 0; s < 4; s++)
        {
            var seat = Look.At(card, "spot" + (s + 1), seatPlaces[s].x, seatPlaces[s].y, 48, 48);
            seat.Picture = LobbyPictures.NotSeizedButton;
            seat.Hoverable = true;
            seat.AddComponent(new SeizeGameAction { transport = transport, selector = selector, playGround = playGround });
            spots.Add(seat);
        }

        // The controller gets both table pictures and both seat pictures, so repainting the card
        // for another table draws nothing new.
        card.AddComponent(new MiniGameController
        {
            enterButton = enter,
            enterButton24 = LobbyPictures.EnterButton24,
            enterButton32 = LobbyPictures.EnterButton32,
            notSeizedButton = LobbyPictures.NotSeizedButton,
            seizedButton = LobbyPictures.SeizedButton,
            stakeText = stakeText,
            gameSpots = spots,
        });
        // A card has no table yet; RenderGames shows it when the current page has one for its
        // place.
        card.Hide();
        return card;
    }

    private static Element PageButton(Element view, string name, Rect r, Picture arrow, string caption)
    {
        var button = Look.Box(view, name, r.X, r.Y, r.W, r.H, Rgba.Hex(0xffffff, 16), 16);
        button.Border = Rgba.Hex(0x3f5a83);
        button.BorderWidth = 2;
        button.Hoverable = true;
        // Arrow and caption are placed as one block around the middle: on a 276-high button the
        // arrow takes y 82 to 154 and the caption 166 to 196.
        Look.At(button, "arrow", (r.W - 72) / 2, r.H / 2 - 56, 72, 72).Picture = arrow;
        Look.Label(button, "caption", 0, r.H / 2 + 28, r.W, 30, caption, 20, Look.Light, TextAlign.Center);
        button.Hide();
        return button;
    }

    /// <summary>
    /// Both labels start empty and are returned so that Build can hand them to
    /// SelectorEnteredPController.
    /// </summary>
    private static (Element dialog, Element played, Element glass) PlayerInfoDialog(Element view)
    {
        const float w = 440, h = 250;
        var (dialog, panel) = Look.Dialog(view, "playerInfoDialog", w, h, "Ваш профиль");
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });
        var played = Look.Label(panel, "playerInfoPlayed", 28, 82, w - 56, 34, "", 22);
        var glass = Look.Label(panel, "playerInfoGlass", 28, 124, w - 56, 34, "", 22);
        // Placed from the right and bottom edges with a margin of 28: x = 440 - 28 - 140 = 272, y
        // = 250 - 28 - 48 = 174.
        var ok = Look.Button(panel, "ok", w - 28 - 140, h - 28 - 48, 140, 48, "Понятно", Look.ButtonKind.Secondary);
        ok.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Keys(panel, main: ok, close: close);
        return (dialog, played, glass);
    }

    /// <summary>The deck dropdown and the stake field; the list of choices opens over the stake field.</summary>
    private static Element CreateTableDialog(Element view, Element transport)
    {
        const float w = 520, h = 330;
        var (dialog, panel) = Look.Dialog(view, "createTableDialog", w, h, "Новый стол");
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });

        Look.Label(panel, "variantLabel", 28, 84, 130, 52, "Колода", 22, Look.InkSoft);
        var variant = Look.Box(panel, "variant", 170, 84, 322, 52, Look.Field, 8);
        variant.Border = Look.PanelEdge;
        variant.BorderWidth = 2;
        variant.Hoverable = true;
        // The list opens on pointer-down through DropdownDropController, which needs the event
        // trigger on its element; a choice below needs it for the same reason.
        variant.HasEventTrigger = true;
        // This label is the dropdown's state, not just its display: CreateGameAction reads its
        // text and sends "2" when it equals Variant32 and "1" for anything else. The starting text
        // therefore selects 24 cards.
        var variantText = Look.Label(variant, "variantText", 16, 0, 250, 52, CreateGameAction.Variant24, 22);
        Look.At(variant, "mark", 322 - 40, 16, 24, 20).Picture = Picture.Drawn("dropdownMark", 24, 20,
            new FillTriangle(2, 3, 22, 3, 12, 17, Look.InkSoft));

        Look.Label(panel, "stakeLabel", 28, 156, 130, 52, "Ставка", 22, Look.InkSoft);
        var stake = Look.InputBox(panel, "stake", 170, 156, 322, 52, "Фишки", 9);
        // A starting value the player can overwrite; whatever stands in the field at the tap is
        // sent unchanged.
        stake.Input!.Text = "100";

        var create = Look.Button(panel, "create", w - 28 - 200, h - 28 - 56, 200, 56, "Создать");
        // Takes the label inside the dropdown, not the box around it, because the choice is read
        // from the label's text.
        create.AddComponent(new CreateGameAction { transport = transport, variant = variantText, stake = stake, createDialog = dialog });
        Look.Keys(panel, main: create, close: close);
        Look.Button(panel, "cancel", 28, h - 28 - 56, 150, 56, "Отмена", Look.ButtonKind.Secondary)
            .AddComponent(new ExitDialogController { dialog = dialog });

        // Created after the stake field it has to cover: it spans y 138 to 250, from 2 below the
        // dropdown's box, while the field lies at 156 to 208. The height 112 is two rows of 52
        // plus 4 at either end, so a third choice would need a taller box.
        var choices = Look.Box(panel, "choices", 170, 138, 322, 112, Look.Field, 8);
        choices.Border = Look.PanelEdge;
        choices.BorderWidth = 2;
        choices.BlocksInput = true;
        string[] texts = [CreateGameAction.Variant24, CreateGameAction.Variant32];
        for (var i = 0; i < texts.Length; i++)
        {
            var choice = Look.Label(choices, "choice" + (i + 1), 4, 4 + i * 52, 314, 52, texts[i], 22);
            choice.Fill = Rgba.Hex(0xf2ecdf);
            choice.CornerRadius = 6;
            choice.Hoverable = true;
            choice.HasEventTrigger = true;
            // Reuses the string shown in the row as the value to store, so the label ends up with
            // exactly the constant that VariantNumber compares against.
            choice.AddComponent(new DropdownChoiceController { dropdown = choices, dropdownText = variantText, choiceText = texts[i] });
        }
        choices.Hide();
        // Wired last because the component needs the list, which is built after the dropdown's
        // box.
        variant.AddComponent(new DropdownDropController { dropdown = choices });
        return dialog;
    }

    /// <summary>
    /// One dialog serves two controllers, for a table not created and a seat or table not given, so
    /// its text starts empty and is filled when a refusal arrives.
    /// </summary>
    private static (Element dialog, Element text) SimpleErrorDialog(Element parent)
    {
        const float w = 480, h = 230;
        var (dialog, panel) = Look.Dialog(parent, "simpleErrorDialog", w, h);
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });
        // The text wraps within 80 units of height and ends at y = 130, 20 above the button at 230
        // - 28 - 52 = 150.
        var text = Look.Label(panel, "simpleErrorText", 28, 50, w - 56, 80, "", 24, Look.Ink, TextAlign.Center, wrap: true);
        var ok = Look.Button(panel, "ok", (w - 160) / 2, h - 28 - 52, 160, 52, "Понятно");
        ok.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Keys(panel, main: ok, close: close);
        return (dialog, text);
    }
}
