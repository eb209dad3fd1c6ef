namespace Fourhand.Client.Lobby;

/// <summary>One listed table: its number, variant, stake and four seats.</summary>
public sealed class MiniGame
{
    private int id;
    private int variant;
    private int stake;
    private List<MiniSpot> spots = [];

    public void SetId(int value) => id = value;
    public int GetId() => id;

    /// <summary>1 is the 24-card variant; any other value shows as the 32-card one.</summary>
    public void SetVariant(int value) => variant = value;
    public int GetVariant() => variant;

    public void SetStake(int value) => stake = value;
    public int GetStake() => stake;

    public void SetSpots(List<MiniSpot> value) => spots = value;
    public List<MiniSpot> GetSpots() => spots;
}
