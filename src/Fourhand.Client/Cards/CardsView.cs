/*
 * Builds the card elements of the table and wires them to the controllers and tap actions that
 * drive them. Build makes the hand, the table places and the piles first, because the controllers
 * it then adds to the controller object take those element lists. Each dialog method returns the
 * controller that owns its dialog, and Build adds it. Lists are matched by index: hand place n and
 * seat n both stand at n - 1, so their order must hold. Places, marks and dialog answers share the
 * one controller object and the one transport object passed down from Build.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>
/// The cards on the table view: the hand along the bottom edge, the four table places around the
/// centre, the trick piles beside the seats, the round's questions and the last trick.
/// </summary>
internal static class CardsView
{
    /// <summary>
    /// Hand places are numbered from 1 in messages, so number 8 is index 7 in the lists built from
    /// this size.
    /// </summary>
    public const int HandSize = 8;
    public const float CardW = 100, CardH = 140;
    /// <summary>
    /// Places start 108 apart, 8 more than a card's width, so eight run from 212 to 212 + 7 * 108 +
    /// 100 = 1068. HandFan later centres the shown cards with the same step.
    /// </summary>
    public const float HandX = 212, HandY = Scene.Height - CardH - 14, HandStep = 108;
    /// <summary>
    /// Four fifths of a hand card in both directions, so the picture keeps its proportions.
    /// </summary>
    public const float MoveW = 80, MoveH = 112;
    public const int PileSize = 8;

    /// <summary>Table places by place (bottom, left, top, right): one toward each seat, overlapping a little as a real trick does.</summary>
    public static readonly Rect[] MovePlaces =
        [new(600, 322, MoveW, MoveH), new(532, 257, MoveW, MoveH), new(600, 192, MoveW, MoveH), new(668, 257, MoveW, MoveH)];

    /// <summary>
    /// Indexed by seat - 1 when the places are built and when a card is put out for an exchange.
    /// </summary>
    public static readonly string[] SortingLayers = ["Move1", "Move2", "Move3", "Move4"];

    /// <summary>
    /// SeatPlaces must already be on the controller object, as it is filled here and not added.
    /// </summary>
    public static void Build(SceneRoots roots)
    {
        var view = roots.PlayGround;
        var c = roots.ControllerObject;
        var transport = roots.TransportObject;

        // Besides returning its lists, Hand adds CameIn and GivenAway to the controller object.
        var (cards, blackouts, marks) = Hand(view, transport, c);
        var moves = Moves(view);
        var piles = Piles(view, c);
        var places = c.Get<SeatPlaces>();
        // The same list goes to CardMovedGController below, so both work on the same four
        // elements.
        places.moves = moves;
        places.moveRects = MovePlaces;
        // Piles returns only the small cards, so the pile itself is found as the parent of its
        // first card; this needs PileSize to be at least 1.
        places.piles = [.. piles.Select(p => p[0].Parent!)];
        places.pileRects = ViewPlaces.PileAreas;
        var noLadies = Look.Button(view, "noLadiesButton", 24, Scene.Height - 96, 170, 56, "Нет дам", Look.ButtonKind.Danger, 22);
        noLadies.Layer = "Hand";
        noLadies.AddComponent(new NoLadiesAction { transport = transport });
        noLadies.Hide();

        // HandFan holds this same cards list, and the exchange actions index it by number - 1, so
        // a change to it reaches them all.
        c.AddComponent(new CardGivenPController { cards = cards, cardSprites = [.. CardFaces.Deck] });
        c.AddComponent(new CardGivenGController());
        c.AddComponent(new CardsGivenGController());
        // The pending marks are found by the child name given in Moves; the two names must stay
        // equal. Their order follows the seats.
        c.AddComponent(new CardMovedGController { moves = moves, sortingLayers = [.. SortingLayers], pendingMarks = [.. moves.Select(m => m.Child("pending"))] });
        c.AddComponent(new RoundStartedGController());
        c.AddComponent(new ShiftGivenGController());
        c.AddComponent(new DeckShiftedGController());
        c.AddComponent(new GiveCardsAbilityGController());
        c.AddComponent(new MoveDefinedGController());
        c.AddComponent(new MoveDefinedPController());
        c.AddComponent(new MoveTimedGController());
        c.AddComponent(new PutCardAbilityPContoller());
        c.AddComponent(new NotPutCardAbilityPController { cardBlackouts = blackouts });
        c.AddComponent(new HookDefinedGController());
        c.AddComponent(new ExchangeOutGController { skin = CardFaces.Skin });
        c.AddComponent(new ExchangeInGController());
        c.AddComponent(new NoLadiesGivenPController { noLadiesButton = noLadies });
        c.AddComponent(new NoLadiesGController());
        c.AddComponent(new NoLadiesBothGController());
        c.AddComponent(new HasLadiesGivenPController());
        c.AddComponent(ShuffleDialog(view, transport, c));
        c.AddComponent(ShiftDialog(view, transport, c));
        c.AddComponent(ExchangeOutDialog(view, transport, c));
        // Needs the marks made by Hand, and puts the giving action on each of them.
        c.AddComponent(ExchangeInDialog(view, transport, c, marks));
        c.AddComponent(LastTrickView(view, c));
        c.AddComponent(new CardsReset());
        var roundStarted = c.Get<RoundStartedGController>();
        // The stake place is not made in this class, so its lookup by path is left to a callback.
        roots.Then(() => roundStarted.stakePlace = roots.Scene.TryFind("playGround/stakePlace"));
    }

    /// <summary>
    /// The lists run parallel: index i in each belongs to the same card place. HandFan walks the
    /// places and uses the same index for pads and outlines, so a place without its pad or outline
    /// would break it.
    /// </summary>
    private static (List<Element> cards, List<Element> blackouts, List<Element> marks) Hand(Element view, Element transport, Element c)
    {
        // The area begins one Lift (34) above the resting cards and is as much taller, so a chosen
        // card still lies inside it.
        var hand = Look.At(view, "hand", 0, HandY - HandFan.Lift, Scene.Width, Scene.Height - HandY + HandFan.Lift);
        hand.Layer = "Hand";
        var cards = new List<Element>();
        var blackouts = new List<Element>();
        var marks = new List<Element>();
        var pads = new List<Element>();
        var outlines = new List<Element>();
        var cameInTabs = new List<Element>();
        for (var i = 0; i < HandSize; i++)
        {
            var place = hand.Add("card" + (i + 1));
            place.Rect = new Rect(HandX + i * HandStep, HandY, CardW, CardH);
            place.Picture = CardFaces.Skin;
            // HandFan reads canMove from this action on every shown place, and HandPad passes its
            // taps to it.
            place.AddComponent(new PutCardAction { transport = transport, gameController = c });
            // Covers the strip a lifted card leaves at its foot. The position is relative to the
            // hand, whose top is HandY - 34, so the pad starts at HandY + 106 and ends at the
            // resting card's bottom edge, HandY + 140. HandFan resizes it to the actual lift.
            var pad = Look.At(hand, "pad" + (i + 1), HandX + i * HandStep - hand.Rect.X, CardH, CardW, HandFan.Lift);
            pad.AddComponent(new HandPad { place = place });
            pad.Hide();
            pads.Add(pad);

            // A playable card is outlined, so the player's own turn shows in his hand as well.
            var outline = Look.Box(place, "playable", -3, -3, CardW + 6, CardH + 6, Rgba.Transparent, 10);
            outline.Border = Look.Gold;
            outline.BorderWidth = 3;
            // HandFan sets this from canMove in each frame while the place is shown.
            outline.Hide();
            outlines.Add(outline);

            var veil = Look.Box(place, "blackout", 0, 0, CardW, CardH, Rgba.Hex(0x000000, 140), 8);
            veil.Hide();
            blackouts.Add(veil);

            // Reaches 4 out on each side, hence the 8 added to both sizes. ExchangeInShow shows it
            // for the cards that may be given, and a tap on it gives the card.
            var mark = Look.Box(place, "exchange", -4, -4, CardW + 8, CardH + 8, Look.Gold.WithAlpha(50), 11);
            mark.Border = Look.Gold;
            mark.BorderWidth = 4;
            mark.Hoverable = true;
            // The label is a tab above the card, clear of its picture; it gives the card as the mark does.
            Tab(mark, "label", "Отдать", Look.Gold, Look.Ink).AddComponent(new TapsFor { control = mark });
            mark.Hide();
            marks.Add(mark);

            var cameIn = Tab(place, "cameIn", "Пришла", Look.Good, Look.Light);
            cameIn.Hide();
            cameInTabs.Add(cameIn);

            // HandFan treats a place that turns from hidden to shown as newly dealt and glides it
            // in, so places must start hidden for the first deal to move.
            place.Hide();
            cards.Add(place);
        }
        // The deal point is centred across the scene for one card's width; top, step and size
        // repeat the constants the places were built with.
        hand.AddComponent(new HandFan
        {
            places = cards, pads = pads, outlines = outlines,
            top = HandY, step = HandStep, width = CardW, height = CardH,
            dealX = (Scene.Width - CardW) / 2, dealY = ViewPlaces.CentreArea.Y + 40,
        });
        c.AddComponent(new CameIn { tabs = cameInTabs });
        c.AddComponent(new GivenAway());
        return (cards, blackouts, marks);
    }

    /// <summary>A small label standing on a card's top edge, over the hand's lift, not over the picture.</summary>
    private static Element Tab(Element on, string name, string text, Rgba fill, Rgba ink)
    {
        // Left of the place's key cap, which sits on the card's top-right corner.
        const float w = 72, h = 24;
        // With h = 24 the tab runs from -22 to 2, overlapping its parent's top edge by 2. Across
        // it takes 6 to 78, which leaves 22 of a card's 100 for the key cap.
        var tab = Look.Label(on, name, 6, -h + 2, w, h, text, 15, ink, TextAlign.Center);
        tab.Fill = fill;
        tab.CornerRadius = 8;
        // It reaches up to the player's own seat: drawn in front of it, as a chosen card is.
        tab.Layer = HandFan.ChosenLayer;
        return tab;
    }

    private static List<Element> Moves(Element view)
    {
        var area = view.Add("moves");
        area.Rect = ViewPlaces.CentreArea;
        var moves = new List<Element>();
        for (var seat = 1; seat <= 4; seat++)
        {
            var m = area.Add("move" + seat);
            m.Rect = MovePlaces[seat - 1];
            // A starting layer by seat; in a trick the layer may be chosen by position instead.
            m.Layer = SortingLayers[seat - 1];
            m.Picture = CardFaces.Skin;
            // Over the player's card while the server has not taken it yet: dimmed, with a mark.
            var pending = Look.Box(m, "pending", 0, 0, MoveW, MoveH, Rgba.Hex(0x000000, 120), 8);
            pending.Border = Look.Light.WithAlpha(200);
            pending.BorderWidth = 2;
            pending.Text = "…";
            pending.TextStyle = new TextStyle(34, Look.Light, TextAlign.Center);
            pending.Hide();
            m.Hide();
            moves.Add(m);
        }
        return moves;
    }

    /// <summary>Small face-down cards beside each seat, each a little to the right of the one before.</summary>
    private static List<Element>[] Piles(Element view, Element c)
    {
        var root = view.Add("piles");
        root.Layer = "Piles";
        var piles = new List<Element>[4];
        for (var seat = 1; seat <= 4; seat++)
        {
            var r = ViewPlaces.PileAreas[seat - 1];
            var pile = Look.At(root, "pile" + seat, r.X, r.Y, r.W, r.H);
            pile.HasEventTrigger = true;
            pile.AddComponent(new LastTrickShow { gameController = c });
            piles[seat - 1] = [];
            for (var k = 0; k < PileSize; k++)
            {
                // Each card stands 9 right of and 2 above the one before: the first at 4, 18 and
                // the eighth at 67, 4, so a full pile covers 103 by 70.
                var t = Look.At(pile, "trick" + (k + 1), 4 + k * 9, 18 - k * 2, 40, 56);
                t.Picture = CardFaces.Skin;
                t.Hide();
                piles[seat - 1].Add(t);
            }
        }
        return piles;
    }

    private static ShuffleCardsAbilityPController ShuffleDialog(Element view, Element transport, Element c)
    {
        // The lambda is run once per button, with answer 1 for yes and 0 for no, and receives the
        // dialog because the action must hide it.
        var (dialog, yes) = DeckDialog(view, "shuffleCardsDialog", "Перемешать колоду?", "Вы сдаёте. Если не ответить, колода будет перемешана.", "shuffleButton",
            (answer, d) => new GiveShiftAction { shuffle = answer, transport = transport, shuffleCardsDialog = d, gameController = c });
        return new ShuffleCardsAbilityPController { shuffleCardsDialog = dialog, shuffleButton = yes, transport = transport };
    }

    private static ShiftDeckAbilityPController ShiftDialog(Element view, Element transport, Element c)
    {
        var (dialog, yes) = DeckDialog(view, "shiftDeckDialog", "Сдвинуть колоду?", "Вы сдвигаете. Если не ответить, колода будет сдвинута.", "shiftButton",
            (answer, d) => new ShiftDeckAction { shift = answer, transport = transport, shiftDeckDialog = d, gameController = c });
        // The yes button is passed on as well, since its caption carries the countdown.
        return new ShiftDeckAbilityPController { shiftDeckDialog = dialog, shiftButton = yes, transport = transport };
    }

    /// <summary>The dealer's and the cutter's question: the yes button counts down, as the deck is shuffled or cut unanswered.</summary>
    private static (Element Dialog, Element Yes) DeckDialog(Element view, string name, string title, string hint, string yesName, Func<int, Element, Component> action)
    {
        var (dialog, panel) = Look.Dialog(view, name, 520, 250, title);
        Look.Label(panel, "hint", 28, 66, 464, 60, hint, 18, Look.InkSoft, wrap: true);
        // Placed from the panel's right and bottom edges: x is 520 - 28 - 200 = 292 and y is 250 -
        // 28 - 56 = 166. The caption starts at the full count of seconds.
        var yes = Look.Button(panel, yesName, 520 - 28 - 200, 250 - 28 - 56, 200, 56, AnswerCountdown.CaptionText(AnswerCountdown.Seconds), Look.ButtonKind.Primary, 22);
        yes.AddComponent(action(1, dialog));
        var no = Look.Button(panel, "no", 28, 250 - 28 - 56, 160, 56, "Нет", Look.ButtonKind.Secondary, 22);
        no.AddComponent(action(0, dialog));
        Look.Keys(panel, yes: yes, no: no);
        return (dialog, yes);
    }

    private static SingleTrumpGivenPController ExchangeOutDialog(Element view, Element transport, Element c)
    {
        const float w = 580, h = 300;
        var (dialog, panel) = Look.Dialog(view, "exchangeOutDialog", w, h, "Единственный козырь");
        var card = Look.At(panel, "exchangeOutCard", 28, 70, CardW, CardH);
        card.Picture = CardFaces.Skin;
        Look.Label(panel, "hint", 152, 70, w - 180, 110, "У вас один козырь. Отдать его партнёру в обмен на одну из его карт?", 19, Look.Ink, wrap: true);
        var yes = Look.Button(panel, "exchangeOutButton", w - 28 - 180, h - 28 - 56, 180, 56, "Отдать");
        // With out1 = 1 the action checks the hand place and hides the card before sending; with 0
        // it only closes the dialog and sends the answer.
        yes.AddComponent(new ExchangeOutAction { out1 = 1, transport = transport, gameController = c, exchangeOutDialog = dialog });
        var no = Look.Button(panel, "exchangeOutNoButton", w - 28 - 180 - 16 - 180, h - 28 - 56, 180, 56, "Оставить", Look.ButtonKind.Secondary);
        no.AddComponent(new ExchangeOutAction { out1 = 0, transport = transport, gameController = c, exchangeOutDialog = dialog });
        Look.Keys(panel, yes: yes, no: no);
        // The controller for the single trump owns this dialog, while ExchangeOutPController owns
        // the exchange-in one.
        return new SingleTrumpGivenPController { exchangeOutDialog = dialog, exchangeOutCard = card, exchangeOutButton = yes, exchangeOutNoButton = no };
    }

    private static ExchangeOutPController ExchangeInDialog(Element view, Element transport, Element c, List<Element> marks)
    {
        const float w = 560, h = 250;
        var (dialog, panel) = Look.Dialog(view, "exchangeInDialog", w, h, "Обмен с партнёром");
        Look.Label(panel, "hint", 28, 66, w - 56, 60, "Партнёр отдаёт вам свой козырь. Выберите карту, которую отдадите взамен.", 18, Look.InkSoft, wrap: true);
        var show = Look.Button(panel, "exchangeInShowButton", w - 28 - 220, h - 28 - 56, 220, 56, "Выбрать карту");
        // This button sends nothing: it closes the dialog and shows the marks, and the tap on a
        // mark is what answers.
        show.AddComponent(new ExchangeInShow { exchangeIns = marks, exchangeInDialog = dialog });
        var no = Look.Button(panel, "exchangeInNoButton", 28, h - 28 - 56, 200, 56, "Не меняться", Look.ButtonKind.Secondary);
        // With exchange = 0 the tap skips the hand place check, hides the dialog and sends the
        // refusal.
        no.AddComponent(new ExchangeInAction { exchange = 0, transport = transport, gameController = c, exchangeInShowButton = show, exchangeInDialog = dialog });
        Look.Keys(panel, yes: show, no: no);
        // These actions keep the default exchange of 1. Their card and number are filled by
        // ExchangeInShow when it shows the mark, so a mark must not be shown by other means first.
        foreach (var mark in marks)
            mark.AddComponent(new ExchangeInAction { transport = transport, gameController = c, exchangeInShowButton = show, exchangeInDialog = dialog });
        return new ExchangeOutPController { exchangeInDialog = dialog, exchangeInShowButton = show };
    }

    private static LastTrick LastTrickView(Element view, Element c)
    {
        var centre = ViewPlaces.CentreArea;
        // Starts 8 above the centre area and is 8 taller, so the bottom edges meet.
        var panel = Look.Box(view, "lastTrick", centre.X, centre.Y - 8, centre.W, centre.H + 8, Rgba.Hex(0x0d1a14, 225), 24);
        panel.Layer = "Hand";
        panel.Border = Look.Gold.WithAlpha(160);
        panel.BorderWidth = 2;
        Look.Label(panel, "title", 16, 6, 180, 26, "Последняя взятка", 16, Look.Gold);
        panel.AddComponent(new LastTrickHide { gameController = c });
        var cards = new List<Element>();
        for (var seat = 1; seat <= 4; seat++)
        {
            var card = panel.Add("seat" + seat);
            // The same rectangles as the table places, so each card of the last trick lies where
            // its seat played it.
            card.Rect = MovePlaces[seat - 1];
            card.Hide();
            cards.Add(card);
        }
        panel.Hide();
        return new LastTrick { view = panel, cards = cards };
    }
}
