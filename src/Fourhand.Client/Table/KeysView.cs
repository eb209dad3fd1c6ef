/*
 * Wires the keyboard to controls that other views have built, so Build must run after the hand,
 * the free-seat buttons and the header exist. It puts number caps on the hand places and free
 * seats, hands the same lists to TableKeys on the playground, and builds one help dialog that the
 * playground and the selector share through their HelpKey components.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>The keyboard: the table's keys, the number on each hand place, and the help panel that lists the keys.</summary>
internal static class KeysView
{
    /// <summary>
    /// Display text only: a row here binds no key, so a changed key needs its row changed too. The
    /// panel's height follows the number of rows.
    /// </summary>
    private static readonly (string key, string meaning)[] Help =
    [
        ("1 … 8", "сыграть карту с этого места руки"),
        ("1 … 4", "сесть на это место, пока вы не за столом"),
        ("← →  Enter", "выбрать карту, которой можно ходить"),
        ("Y  Д", "ответить «Да» на вопрос"),
        ("N  Н", "ответить «Нет» на вопрос"),
        ("Enter", "главная кнопка окна"),
        ("Esc", "закрыть окно"),
        ("Tab", "к следующей кнопке (Shift+Tab — назад)"),
        ("C", "чат стола"),
        ("S", "счёт партии"),
        ("L", "последняя взятка, пока клавиша нажата"),
        ("F1", "эта справка"),
    ];

    public static void Build(SceneRoots roots)
    {
        var scene = roots.Scene;
        var cards = PlayView.Hand(roots);
        for (var i = 0; i < cards.Count; i++) HandHint(cards[i], i + 1);

        var freeSeats = roots.ControllerObject.Get<SeizeSpotAilityPController>().spots;
        // Caps count from 1 while the list counts from 0: spots[0] carries "1". Reordering spots
        // moves the caps with it.
        for (var i = 0; i < freeSeats.Count; i++) Look.KeyHint(freeSeats[i], (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        roots.PlayGround.AddComponent(new TableKeys
        {
            cards = cards,
            freeSeats = freeSeats,
            chatButton = scene.Find("playGround/header/messageButton"),
            scoreButton = scene.Find("playGround/header/scoreButton"),
            lastTrick = held =>
            {
                // Looked up at each press and release, not while building, so the IGlance
                // component may be added after this view.
                var trick = roots.ControllerObject.Get<IGlance>();
                if (held) trick.Show();
                else trick.Hide();
            },
        });
        Look.KeyHint(scene.Find("playGround/header/messageButton"), "C");
        var help = HelpDialog(roots.Dialogs);
        roots.PlayGround.AddComponent(new HelpKey { helpDialog = help });
        roots.Selector.AddComponent(new HelpKey { helpDialog = help });
    }

    /// <summary>The place's number on a cap above its top-right corner; it moves with the card as the card lifts.</summary>
    private static void HandHint(Element place, int number)
    {
        var hint = Look.KeyHint(place, number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The cap stands out 6 beyond the place's right edge and 10 above its top: a place at X
        // 100, Y 500 and 90 wide gets its cap at X 170, Y 490.
        hint.Rect = new Rect(place.Rect.X + place.Rect.W - 20, place.Rect.Y - 10, 26, 24);
        hint.TextStyle = hint.TextStyle with { Size = 16 };
    }

    private static Element HelpDialog(Element parent)
    {
        const float w = 640, rowH = 38;
        // 96 above and 84 below the rows: twelve rows give 96 + 456 + 84 = 636. The last row then
        // starts at 498 and its cap ends at 530, clear of the button at 558.
        var h = 96 + Help.Length * rowH + 84;
        var (dialog, panel) = Look.Dialog(parent, "helpDialog", w, h, "Клавиши");
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });
        for (var i = 0; i < Help.Length; i++)
        {
            var y = 80 + i * rowH;
            var cap = Look.Label(panel, "key" + (i + 1), 28, y, 150, rowH - 6, Help[i].key, 17, Look.Light, TextAlign.Center);
            cap.Fill = Look.KeyCap;
            cap.CornerRadius = 8;
            Look.Label(panel, "meaning" + (i + 1), 196, y, w - 224, rowH - 6, Help[i].meaning, 19, Look.Ink);
        }
        var ok = Look.Button(panel, "ok", w - 28 - 160, h - 28 - 50, 160, 50, "Понятно", Look.ButtonKind.Secondary);
        ok.AddComponent(new ExitDialogController { dialog = dialog });
        Look.Keys(panel, main: ok, close: close);
        return dialog;
    }
}
