/*
 * Makes the server's in-action hook throw a chosen exception a set number of times, then checks
 * the status and body that a raw getFirsts request gets back. xUnit builds a new instance for each
 * data row, so every row has its own server, hook and counter.
 */
using System.Net;

namespace Fourhand.Server.Tests;

/// <summary>A request that fails for a passing reason (a silo away, a call timed out) is asked again, then answered 503 for the client to repeat.</summary>
public sealed class RetryableTests : IAsyncLifetime
{
    private readonly ServerFixture _f = new();

    public Task InitializeAsync() => _f.InitializeAsync();
    public Task DisposeAsync() => _f.DisposeAsync();

    /// <summary>
    /// The fault row throws only once, so a second attempt would succeed and its expected refusal
    /// would be missing: it proves that no retry happened.
    /// </summary>
    public static TheoryData<string, int, HttpStatusCode, string> Cases => new()
    {
        // failure, times it happens, status, the answer's refusal
        { "timeout", 2, HttpStatusCode.OK, "" },
        { "timeout", int.MaxValue, HttpStatusCode.ServiceUnavailable, "" },
        { "cancelled", 2, HttpStatusCode.OK, "" },
        { "fault", 1, HttpStatusCode.OK, "Ошибка сервера." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_passing_failure_is_asked_again_and_a_real_fault_is_told(string failure, int times, HttpStatusCode status, string refusal)
    {
        var c = _f.Client();
        await c.First("dev-retry", "Оля");
        var failures = 0;
        // Set after First, so signing in cannot fail. With times = 2, attempts one and two throw
        // and the third passes.
        _f.Server.Hold.InAction = q =>
        {
            if (q.GetValueOrDefault("action") != "getFirsts" || failures >= times) return Task.CompletedTask;
            failures++;
            return failure switch
            {
                "timeout" => throw new TimeoutException("no answer in time"),
                "cancelled" => throw new TaskCanceledException("an activation given up while it registered"),
                _ => throw new InvalidOperationException("a step's own fault"),
            };
        };
        // Sent through HttpClient directly because WireClient.Get throws on a 503 before its
        // status could be checked.
        using var response = await _f.Http.GetAsync(new Uri(c.BaseUrl + "/action.php?action=getFirsts&session=" + c.SessionId + "&player=" + c.PlayerId + "&game=&r=1.5"));
        Assert.Equal(status, response.StatusCode);
        var body = await response.Content.ReadAsStringAsync();
        if (status == HttpStatusCode.ServiceUnavailable)
        {
            Assert.Equal("1", response.Headers.RetryAfter?.Delta?.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        var events = TestWorld.Events(System.Text.Encoding.UTF8.GetBytes(body));
        // A refusal must be the answer's only event.
        if (refusal.Length > 0) Assert.Equal(refusal, Assert.Single(events).Data.error);
        else Assert.Contains(events, e => e.Name == "firstDefinedA");
    }
}
