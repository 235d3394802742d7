/*
 * Exercises HttpWebRequests over real loopback sockets. Accepted requests finish on a network
 * thread, but their WebResponse changes only when the host steps a frame, so tests call
 * WaitUntilIdle, then Step, and only then read the result. Refused requests skip that path and are
 * done when Get returns.
 */
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Services;

namespace LittleWheels.Game.Tests.Analytics;

public sealed class HttpWebRequestsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Does not step the host, so afterwards the work is over but the answers are still
    /// undelivered. If the worker hangs, the ten-second bound ends the loop and the assertion
    /// fails.
    /// </summary>
    private static void WaitUntilIdle(HttpWebRequests web)
    {
        // The network thread's own time: bounded, and only to know the worker has finished.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (web.InFlight > 0 && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        Assert.Equal(0, web.InFlight);
    }

    [Fact]
    public void Requests_past_the_cap_fail_at_once_and_silent_servers_time_out_on_the_main_thread()
    {
        // A null answer keeps the server silent, so requests can end only by timing out. Declared
        // before the client, it is disposed after it.
        using var server = new LoopbackServer(_ => null, maxRequests: 4);
        using var web = new HttpWebRequests(TimeSpan.FromMilliseconds(300), maxInFlight: 2);
        // The first two requests fill the cap of 2, so the third is refused on the spot and never
        // waits for a frame.
        WebResponse a = web.Get(server.BaseUrl + "a");
        WebResponse b = web.Get(server.BaseUrl + "b");
        WebResponse c = web.Get(server.BaseUrl + "c");
        Assert.True(c.IsDone);
        Assert.Equal("too many requests in flight (at most 2)", c.Error);
        Assert.False(a.IsDone || b.IsDone);

        WaitUntilIdle(web);
        Assert.False(a.IsDone, "the answer waits for the next frame");
        _host.Step();
        Assert.True(a.IsDone && b.IsDone);
        Assert.Equal("no answer within 0.3 s", a.Error);
        Assert.Equal("", a.Text);

        // The timed-out requests no longer count, so this one is accepted and stays pending.
        WebResponse d = web.Get(server.BaseUrl + "d");
        Assert.False(d.IsDone, "the cap frees up once answers are in");
        WaitUntilIdle(web);
    }

    /// <summary>
    /// Covers two other schemes and a relative address. Each is refused before it counts as in
    /// flight.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("events/?id=x")]
    [InlineData("ftp://127.0.0.1/")]
    public void Only_absolute_http_addresses_are_requested(string url)
    {
        using var web = new HttpWebRequests();
        WebResponse r = web.Get(url);
        Assert.True(r.IsDone);
        Assert.Equal("not an http or https address", r.Error);
        Assert.Equal(0, web.InFlight);
    }

    [Fact]
    public void A_refused_connection_is_an_error_on_the_main_thread()
    {
        int port;
        // Port 0 lets the system pick a free port; disposing the listener closes it again, so the
        // connection is refused.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var web = new HttpWebRequests();
        WebResponse r = web.Get($"http://127.0.0.1:{port}/events/check.php?id=x");
        WaitUntilIdle(web);
        _host.Step();
        Assert.True(r.IsDone);
        // Checks only that there is an error, not its wording.
        Assert.False(string.IsNullOrEmpty(r.Error));
        Assert.Equal("", r.Text);
    }

    [Fact]
    public void An_answer_carries_the_body_text()
    {
        // Echoing the target shows that path and query arrive unchanged.
        using var server = new LoopbackServer(t => "seen " + t, maxRequests: 1);
        using var web = new HttpWebRequests();
        WebResponse r = web.Get(server.BaseUrl + "events/check.php?id=x");
        WaitUntilIdle(web);
        _host.Step();
        Assert.Null(r.Error);
        Assert.Equal("seen /events/check.php?id=x", r.Text);
    }
}
