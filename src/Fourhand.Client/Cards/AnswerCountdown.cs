using System.Collections;
using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>
/// A yes-or-no dialog that answers "1" by itself after twenty seconds. The shuffle and the cut
/// dialogs differ only in their elements and their action.
/// </summary>
public abstract class AnswerCountdown : Component, IDataController
{
    public const int Seconds = 20;

    public Element transport = null!;
    public bool stopTimer;
    public int timerTime;

    private RoutineHandle? running;

    protected abstract Element Dialog { get; }
    protected abstract Element Caption { get; }
    protected abstract ActionParams Answer(string value);

    public void SetData(DataObject data)
    {
        Dialog.Show();
        // A second opening restarts the one countdown: the earlier routine must not live on and
        // answer for the new opening once the shared flag has been cleared.
        StopRoutine(running);
        running = StartRoutine(CountTimer());
    }

    public IEnumerator CountTimer()
    {
        timerTime = Seconds;
        stopTimer = false;
        Caption.Text = CaptionText(timerTime);
        while (true)
        {
            if (stopTimer) yield break;
            if (timerTime <= 0) break;
            yield return new WaitSeconds(1);
            timerTime--;
            Caption.Text = CaptionText(timerTime);
        }
        Dialog.Hide();
        transport.Get<Transport>().SetActionParams(Answer("1"));
    }

    public void StopGiveShift() => stopTimer = true;

    /// <summary>The question is settled without the player (the server decided): it closes and answers nothing.</summary>
    public void Close()
    {
        stopTimer = true;
        StopRoutine(running);
        Dialog.Hide();
    }

    public static string CaptionText(int seconds) => "Да (" + seconds.ToString(CultureInfo.InvariantCulture) + ")";
}
