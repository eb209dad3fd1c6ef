using System.Collections;
using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>
/// The widget of one seat: the seated player's name, picture and information, the connection
/// indicator, the countdown and the message bubble. Other controllers drive it; it decides nothing.
/// </summary>
/// <summary>What a seat's countdown is deciding.</summary>
public sealed class SpotController : Component, ISeat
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

    /// <summary>The seat's chips and games as they stand now: as seated, then as settled and counted since.</summary>
    public int glass, played;

    public void SetData(DataObject data)
    {
        dataObject = data;
        (glass, played) = (data.glass, data.played);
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

    public void SetPlayerGlassInfo(int glass)
    {
        this.glass = glass;
        playerInfoGlass.Text = "Фишки: " + glass.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A game was played to its end at this seat: one more for its player.</summary>
    public void GamePlayed()
    {
        played++;
        playerInfoPlayed.Text = "Игры: " + played.ToString(CultureInfo.InvariantCulture);
    }

    public void SetMessage(string m)
    {
        message.Text = m;
        stepBubble = false;
        StopRoutine(clearMessageRoutine);
        clearMessageRoutine = StartRoutine(ClearMessage());
    }

    private bool stepBubble;

    /// <summary>A bubble that announces a step of the game ("Раздаю", "Сдвигаю", "Готов"): it goes when the step is done.</summary>
    public void SetStepMessage(string m)
    {
        SetMessage(m);
        stepBubble = true;
    }

    /// <summary>The step the bubble announced is done; a chat message in it stays its time.</summary>
    public void StepDone()
    {
        if (!stepBubble) return;
        stepBubble = false;
        StopRoutine(clearMessageRoutine);
        message.Text = "";
    }

    /// <summary>What the running (or last) countdown is for: a stop settles that question only.</summary>
    public Decision deciding;

    /// <summary>Starts a countdown of time seconds, shown from its first frame.</summary>
    public void SetTimer(int time) => SetTimer(time, Decision.None);

    public void SetTimer(int time, Decision what)
    {
        StopRoutine(countTimerRoutine);
        deciding = what;
        timerTime = time;
        timer.Text = CountdownText.Of(time);
        countTimerRoutine = StartRoutine(CountTimer());
        timer.Show();
        turn?.Show();
    }

    /// <summary>The countdown stops; its text stays as it was, the seat no longer lit as deciding.</summary>
    public void StopTimer()
    {
        StopRoutine(countTimerRoutine);
        turn?.Hide();
        // The dealing or the cut it counted is done, and so is what the bubble said of it.
        StepDone();
    }

    /// <summary>Whether this seat's countdown runs: it is this seat's turn to decide.</summary>
    public bool Counting => countTimerRoutine is { IsRunning: true };

    /// <summary>A seat of a table left behind: no countdown, no bubble.</summary>
    public void Clear()
    {
        StopTimer();
        timer.Hide();
        StopRoutine(clearMessageRoutine);
        message.Text = "";
    }

    /// <summary>Shows time at once, without counting: a stopped countdown tells the time the seat had left.</summary>
    public void TimerSetted(int time)
    {
        timerTime = time;
        timer.Text = CountdownText.Of(time);
        timer.Show();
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

    Decision ISeat.Deciding => deciding;
    string ISeat.PlayerName => name.Text ?? "";
}
