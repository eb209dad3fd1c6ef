/*
 * Keeps the age of the player's own connection and draws it as bars. ProfileTimedP overwrites
 * profileTime, while the routine begun in Start draws, waits one step and adds that step, so the
 * bars worsen until a new time arrives.
 */
using System.Collections;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

public sealed class ProfileTimedP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<ProfileTimedPController>().profileTime = data.time;
}

/// <summary>The player's own connection indicator in the table header.</summary>
public sealed class ProfileTimedPController : Component
{
    public List<Element> networkValues = [];
    public Picture okNetwork = null!;
    public Picture notokNetwork = null!;
    public int profileTime;

    public override void Start() => StartRoutine(CountTime());

    public void SetTime(DataObject data) => profileTime = data.time;

    private IEnumerator CountTime()
    {
        while (true)
        {
            NetworkBars.Draw(networkValues, profileTime, okNetwork, notokNetwork);
            yield return new WaitSeconds(NetworkBars.Step);
            // A time set during the wait is raised too: 0 becomes 6, and the next draw shows one
            // bad bar.
            profileTime += NetworkBars.Step;
        }
    }
}
