using Fourhand.Client.Engine;

namespace Fourhand.Client.Tests.Harness;

public static class Waits
{
    /// <summary>Waits, with a bound, for a request over loopback to be answered.</summary>
    public static void Done(IPending p) =>
        Assert.True(SpinWait.SpinUntil(() => p.IsDone, TimeSpan.FromSeconds(10)), "no answer within 10 s");
}
