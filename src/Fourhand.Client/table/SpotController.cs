using System.Collections;
using System.Globalization;
using Fourhand.Client.Scene;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>
/// The widget of one seat: the seated player's name, picture and information, the connection
/// indicator, the countdown and the message bubble. Other controllers drive it; it decides nothing.
/// </summary>
public sealed class SpotController : Component
{
    public const double MessageSeconds = 5;

    public Element image = null!;
    public Element playerInfoPlayed = null!;
    public Element playerInfoGlass = null!;
    public Element infoButton = null!;
    public List<Element> networkValues = [];
    public Picture okNetwork = null!;
    public Picture notokNetwork = null!;
    public Element message = null!;
    public Element timer = null!;
    public Element name = null!;

    /// <summary>The glow around the seat while its countdown runs; optional.</summary>
    public Element? turn;

    public int spotTime;
    public DataObject? dataObject;
    public RoutineHandle? clearMessageRoutine;
    public int timerTime;
    public RoutineHandle? countTimerRoutine;

    // The indicator belongs to the seat: it starts the first time the seat is shown and runs on,
    // also while the seat is hidden, so a seat shown anew keeps one indicator, not two.
    public override void Start() => StartRoutine(CountTime());

    public void SetData(DataObject data)
    {
        dataObject = data;
        infoButton.Show();
        playerInfoPlayed.Text = "Игры: " + data.played.ToString(CultureInfo.InvariantCulture);
        playerInfoGlass.Text = "Фишки: " + data.glass.ToString(CultureInfo.InvariantCulture);
        name.Text = data.player.first_name;
        StartRoutine(ImageLoad(data.player.photo_50));
    }

    public DataObject? GetData() => dataObject;

    public void SetTime(int time) => spotTime = time;

    public int GetSpotTime() => spotTime;

    public void DisableInfo() => infoButton.Hide();

    public void SetPlayerGlassInfo(int glass) =>
        playerInfoGlass.Text = "Фишки: " + glass.ToString(CultureInfo.InvariantCulture);

    public void SetMessage(string m)
    {
        message.Text = m;
        StopRoutine(clearMessageRoutine);
        clearMessageRoutine = StartRoutine(ClearMessage());
    }

    // Only a running countdown is on screen: a stopped one would tell of a turn that is over.
    public void SetTimer(int time)
    {
        StopRoutine(countTimerRoutine);
        timerTime = time;
        countTimerRoutine = StartRoutine(CountTimer());
        timer.Show();
        turn?.Show();
    }

    public void StopTimer()
    {
        StopRoutine(countTimerRoutine);
        timer.Hide();
        turn?.Hide();
    }

    /// <summary>Whether this seat's countdown runs: it is this seat's turn to decide.</summary>
    public bool Counting => countTimerRoutine is { IsRunning: true };

    /// <summary>A seat of a table left behind: no countdown, no bubble.</summary>
    public void Clear()
    {
        StopTimer();
        StopRoutine(clearMessageRoutine);
        message.Text = "";
    }

    public void TimerSetted(int time)
    {
        timerTime = time;
        timer.Text = CountdownText.Of(time);
    }

    private IEnumerator CountTime()
    {
        while (true)
        {
            NetworkBars.Draw(networkValues, spotTime, okNetwork, notokNetwork);
            yield return new WaitSeconds(NetworkBars.Step);
            spotTime += NetworkBars.Step;
        }
    }

    private IEnumerator CountTimer()
    {
        while (true)
        {
            yield return new WaitSeconds(1);
            timerTime--;
            timer.Text = CountdownText.Of(timerTime);
        }
    }

    private IEnumerator ClearMessage()
    {
        yield return new WaitSeconds(MessageSeconds);
        message.Text = "";
    }

    public IEnumerator ImageLoad(string url) => AvatarLoader.ImageLoad(Scene, url, image);
}
