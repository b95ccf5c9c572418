/*
 * Checks the web client against a local raw HTTP server: good answers, error statuses, size and
 * time limits, redirects and offline mode. Requests finish in the background, and a test learns of
 * it in one of two ways: a routine waits on Completion and resumes in a loop step, or
 * WaitForPending blocks until the client has nothing outstanding. A failure is reported in Error
 * and not thrown, with Bytes left empty. The server lives for one test case and is stopped by
 * Dispose.
 */
using Marbloom.Engine.Core;
using Marbloom.Engine.Timing;
using Marbloom.Engine.Web;
using Marbloom.TestSupport;

namespace Marbloom.Engine.Tests.Web;

public sealed class WebClientTests : IDisposable
{
    /// <summary>
    /// The first matching arm answers. "/huge" and "/stream" send the same 5000 characters, but
    /// only "/huge" declares its length. "/moved" points to "/ok" by a relative address. A path
    /// with no arm, such as "/hang", gives null and the client waits until its time-out.
    /// </summary>
    private readonly RawHttpServer _server = new(requestLine => requestLine switch
    {
        _ when requestLine.Contains("/ok", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", "Zoë's answer"),
        _ when requestLine.Contains("/slow", StringComparison.Ordinal) => Slowly(RawHttpServer.Response(200, "OK", "late")),
        _ when requestLine.Contains("/missing", StringComparison.Ordinal) => RawHttpServer.Response(404, "Not Found", "nothing here"),
        _ when requestLine.Contains("/huge", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", new string('x', 5000)),
        _ when requestLine.Contains("/moved", StringComparison.Ordinal) => System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 302 Found\r\nLocation: /ok\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"),
        _ when requestLine.Contains("/stream", StringComparison.Ordinal) => RawHttpServer.Response(200, "OK", new string('x', 5000), declareLength: false),
        _ => null,
    });

    public void Dispose() => _server.Dispose();

    private static byte[] Slowly(byte[] answer)
    {
        // Long enough that a wait of 10 ms ends too early, and far below the 10 s waits.
        Thread.Sleep(400);
        return answer;
    }

    [Fact]
    public void Waiting_for_pending_requests_before_each_frame_brings_a_slow_answer_in_the_next_frame()
    {
        var runtime = new Runtime();
        var owner = runtime.CreateObject("owner").AddComponent<Owner>();
        long? resumedIn = null;
        owner.StartRoutine(Body());

        // False means the time ran out with a request still pending. It also shows that
        // StartRoutine runs the body up to its first yield, since no step has been made yet and
        // the request is already out.
        Assert.False(runtime.Web.WaitForPending(TimeSpan.FromMilliseconds(10)));
        for (var frame = 0; frame < 5 && resumedIn is null; frame++)
        {
            // Waiting before the step means that the answer is there when the frame starts, so the
            // routine resumes in the first frame and not some frames later.
            Assert.True(runtime.Web.WaitForPending(TimeSpan.FromSeconds(10)));
            runtime.Loop.Step();
        }

        Assert.Equal(1, resumedIn);

        IEnumerator<Wait> Body()
        {
            var request = runtime.Web.Get(_server.BaseAddress + "/slow");
            yield return Wait.For(request.Completion);
            // Checked before resumedIn is set, so a wrong answer leaves it null and the test fails
            // at the frame check as well.
            Assert.Equal("late", request.Text);
            resumedIn = runtime.Time.FrameCount;
        }
    }

    /// <summary>Runs one request the way game code does, from a routine, and returns what the routine saw on resuming.</summary>
    private static (WebRequest Request, int ResumeThread, long Frames) Fetch(Runtime runtime, string url)
    {
        var owner = runtime.CreateObject("owner").AddComponent<Owner>();
        WebRequest? seen = null;
        var thread = 0;
        owner.StartRoutine(Body());
        var frames = 0L;
        // Gives up after 3000 steps with a sleep of about 1 ms each; seen then stays null and the
        // TimeoutException below is thrown.
        while (seen is null && frames < 3000)
        {
            runtime.Loop.Step();
            frames++;
            Thread.Sleep(1);
        }

        return (seen ?? throw new TimeoutException("the routine never resumed"), thread, frames);

        IEnumerator<Wait> Body()
        {
            var request = runtime.Web.Get(url);
            yield return Wait.For(request.Completion);
            // The thread is noted after the yield, so it is the one that resumed the routine and
            // not the one that did the request.
            thread = Environment.CurrentManagedThreadId;
            seen = request;
        }
    }

    [Fact]
    public void A_request_finishes_in_the_background_and_the_routine_reads_it_on_the_main_thread()
    {
        var runtime = new Runtime();
        var (request, thread, _) = Fetch(runtime, _server.BaseAddress + "/ok");

        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("Zoë's answer", request.Text);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    // Only the hanging case has a short time-out: the others must get their answer even on a loaded machine.
    [Theory]
    [InlineData("/missing", 10_000, "HTTP/1.1 404 Not Found")]
    [InlineData("/huge", 10_000, "The answer is larger than 1000 bytes")]
    [InlineData("/stream", 10_000, "The answer is larger than 1000 bytes")]
    [InlineData("/hang", 500, "Request timeout: no answer within 0.5 s")]
    public void Failures_give_an_error_text_and_no_body(string path, int timeoutMs, string error)
    {
        var runtime = new Runtime();
        // A client of its own sets the 1000-byte limit and the time-out; the runtime is here only
        // to step the waiting routine. The limit must hold both for a declared length and for a
        // body whose length is known only by counting.
        using var web = new WebClient(TimeSpan.FromMilliseconds(timeoutMs), maxBytes: 1000);
        var request = web.Get(_server.BaseAddress + path);
        var owner = runtime.CreateObject("owner").AddComponent<Owner>();
        var done = false;
        owner.StartRoutine(WaitFor(request, () => done = true));
        // 15,000 steps of about 1 ms or more outlast the longest time-out of 10 s.
        for (var i = 0; i < 15_000 && !done; i++)
        {
            runtime.Loop.Step();
            Thread.Sleep(1);
        }

        Assert.True(done);
        Assert.Equal(error, request.Error);
        // A body cut off by the limit is dropped whole, not kept up to 1000 bytes.
        Assert.Equal(0, request.Bytes.Length);
    }

    [Fact]
    public void A_request_that_refuses_redirects_fails_on_a_302_and_one_that_follows_them_gets_the_answer()
    {
        using var web = new WebClient(TimeSpan.FromSeconds(5));
        var refused = web.Get(_server.BaseAddress + "/moved", followRedirects: false);
        var followed = web.Get(_server.BaseAddress + "/moved");
        // No routine or loop step is needed here, because requests complete without the main
        // thread.
        Assert.True(web.WaitForPending(TimeSpan.FromSeconds(10)));

        // The refused request keeps its status code, 302, but unlike a 404 it has no AnswerText.
        Assert.Equal(("Redirect refused: HTTP/1.1 302 Found", 302, 0), (refused.Error, refused.StatusCode, refused.Bytes.Length));
        Assert.Null(refused.AnswerText);
        Assert.Equal((null, "Zoë's answer"), (followed.Error, followed.Text));
    }

    [Fact]
    public void An_error_status_keeps_its_body_apart_from_a_successful_answer()
    {
        var runtime = new Runtime();
        var (missing, _, _) = Fetch(runtime, _server.BaseAddress + "/missing");
        var (ok, _, _) = Fetch(runtime, _server.BaseAddress + "/ok");

        Assert.Equal("HTTP/1.1 404 Not Found", missing.Error);
        Assert.Equal(0, missing.Bytes.Length);
        // The server's words on a 404 are found only in AnswerText; Bytes stays empty so that an
        // error page is not taken for the answer. On success AnswerText holds the answer itself.
        Assert.Equal("nothing here", missing.AnswerText);
        Assert.Equal("Zoë's answer", ok.AnswerText);
    }

    [Fact]
    public void A_closed_port_an_unusable_address_and_offline_mode_fail_without_a_body()
    {
        using var web = new WebClient(TimeSpan.FromSeconds(5));
        // Port 1 on the loopback address normally has no listener, so the connection is refused
        // without leaving the machine.
        var refused = web.Get("http://127.0.0.1:1/x");
        var notWeb = web.Get("file:///etc/passwd");
        // Set after the first two requests, so that each of those fails for its own reason. The
        // server would answer "/ok", so the error of the third can come only from the offline
        // mode.
        web.Offline = true;
        var offline = web.Get(_server.BaseAddress + "/ok");

        // Only the refused connection is waited for.
        SpinWait.SpinUntil(() => refused.IsDone, TimeSpan.FromSeconds(10));
        Assert.NotNull(refused.Error);
        Assert.Equal("Not a web address: file:///etc/passwd", notWeb.Error);
        Assert.True(offline.IsDone);
        Assert.Equal(WebClient.OFFLINE_ERROR, offline.Error);
        Assert.Null(refused.AnswerText);
        Assert.Null(offline.AnswerText);
    }

    private static IEnumerator<Wait> WaitFor(WebRequest request, Action done)
    {
        // The callback runs in the loop step that resumes the routine, after the request has
        // completed, whether it failed or not.
        yield return Wait.For(request.Completion);
        done();
    }

    private sealed class Owner : Component;
}
