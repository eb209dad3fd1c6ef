namespace Fourhand.Server.Tests;

/// <summary>A session ends when it has asked nothing for the idle limit, counted from the end of its latest request.</summary>
public sealed class SessionIdleTests : IAsyncLifetime
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    private readonly ServerFixture _f = new(o => o.SessionIdleLimit = Limit);

    public Task InitializeAsync() => _f.InitializeAsync();
    public Task DisposeAsync() => _f.DisposeAsync();

    [Fact]
    public async Task A_request_held_past_the_idle_limit_keeps_its_session_and_quiet_after_it_ends_it()
    {
        var c = _f.Client();
        await c.First("dev-held", "Оля");
        var inside = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _f.Server.Hold.InAction = q =>
        {
            if (q.GetValueOrDefault("action") != "getFirsts") return Task.CompletedTask;
            inside.TrySetResult();
            return release.Task;
        };
        var held = c.Do("getFirsts");
        await inside.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // The clock passes three idle limits while the request is in the session; its check waits behind it.
        _f.Time.Advance(3 * Limit);
        var check = Task.Run(_f.Server.Tick);
        release.SetResult();
        Assert.Contains(await held, e => e.Name == "firstDefinedA");
        await check;
        _f.Server.Tick();
        Assert.DoesNotContain(await c.Poll(), e => e.Name == "applicationMistakenP");

        _f.Advance(Limit + TimeSpan.FromSeconds(1));
        Assert.Equal("Сессия не найдена.", Assert.Single(await c.Poll()).Text("error"));
    }
}
