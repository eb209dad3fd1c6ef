using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Scoring;

/// <summary>Starting points and the event shorthand of the stakes and standings tests.</summary>
internal static class ScoringScene
{
    public const string RaiseControl = "playGround/showRaiseStakeButton";
    public const string RaiseDialog = "playGround/raiseStakeDialog";
    public const string PartnerDialog = "playGround/partnerRaisedDialog";
    public const string PartnerRaiseControl = "playGround/partnerRaisedDialog/panel/showRaiseStakeButtonDialog";
    public const string MessageDialog = "playGround/simpleErrorDialog";
    public const string BonusDialog = "dialogs/glassDialog";
    public const string RatingDialog = "dialogs/ratingDialog";

    public static TestScene AtTable() => TestScene.Start(atTable: true);

    public static TestScene InLobby() => TestScene.Start(atTable: false);

    public static string Ev(string name, string data = "{}") => "{\"event1\":\"" + name + "\",\"data\":" + data + "}";

    /// <summary>Answers the request in flight with these events, in order.</summary>
    public static void Events(this TestScene s, params string[] events) => s.Answer("[" + string.Join(",", events) + "]");
}
