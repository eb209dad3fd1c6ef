using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class GameStartedG : EventTo<GameStartedGController>;

/// <summary>A game starts: the score line shows the two sides' game totals.</summary>
public sealed class GameStartedGController : Component, IDataController
{
    public Element total = null!;

    public void SetData(DataObject data) => Element.Get<RoundLostGController>().Set(data.total1, data.total2);
}
