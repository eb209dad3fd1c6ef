using System.Collections;
using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>
/// The leave button of the confirm-seat dialog. It reacts to the press itself, and when the
/// player has neither confirmed nor pressed within the countdown it leaves the table by itself.
/// </summary>
public sealed class ConfirmLeaveGameAction : Component, IPressHandler
{
    public const int Seconds = 20;

    public Element transport = null!;
    public Element confirmDialog = null!;
    public int confirmTime;
    public bool exit;

    /// <summary>The button's own caption, which the countdown rewrites.</summary>
    public Element label = null!;

    private RoutineHandle? countdown;

    /// <summary>
    /// Starts the countdown from the top. There is one confirmTime and one exit flag, so a
    /// request that comes while a countdown runs restarts that one instead of running a second
    /// beside it, which would count twice as fast and could leave the table twice.
    /// </summary>
    public void StartTimer()
    {
        StopRoutine(countdown);
        countdown = StartRoutine(Countdown());
    }

    public void SetTimer() => StartTimer();

    public void SetExit(bool e) => exit = e;

    public void OnPress() => OnPointerDownDelegate();

    public void OnPointerDownDelegate()
    {
        exit = true;
        confirmDialog.Hide();
        Leave();
    }

    private IEnumerator Countdown()
    {
        confirmTime = Seconds;
        exit = false;
        while (!exit)
        {
            label.Text = "Покинуть стол (" + confirmTime.ToString(CultureInfo.InvariantCulture) + ")";
            if (confirmTime <= 0)
            {
                confirmDialog.Hide();
                Leave();
                yield break;
            }
            yield return new WaitSeconds(1);
            confirmTime--;
        }
    }

    private void Leave() => transport.Get<Transport>().SetActionParams(ActionParams.Action("leaveGame"));
}
