/*
 * Tests the WebRequest client against small local servers whose answers are written as a lambda in
 * each test. Send returns at once and the work goes on in the background; callbacks are delivered
 * while the main-thread queue is pumped, so a test pumps until IsDone and then reads State,
 * Response and Exception. Calls records the callbacks and asserts that they run inside that pump.
 * The cases run from plain answers and streaming to aborts, the different time-outs, refused
 * connections, disposal and an answer that outlives its host.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vornel.Engine.Net;
using WebRequest = Vornel.Engine.Net.WebRequest;
using WebResponse = Vornel.Engine.Net.WebResponse;

namespace Vornel.Engine.Tests.Services;

public sealed class WebRequestTests
{
    private sealed class Calls
    {
        public readonly List<(WebRequestState State, WebResponse? Response)> All = [];
        /// <summary>
        /// Relies on the order of the enum: the final states must have values from Finished
        /// upwards, so moving a state changes this count.
        /// </summary>
        public int Final => All.Count(c => c.State >= WebRequestState.Finished);

        public void Record(WebRequest request, WebResponse? response)
        {
            // Every callback arrives from the frame's drain of the main-thread queue.
            Assert.True(Pump.Draining, "callback outside the main-thread drain");
            // The state is copied now because the request's own State can change after the
            // callback.
            All.Add((request.State, response));
        }
    }

    private static byte[] Body(int size)
    {
        // The size is also the seed, so the same size gives the same bytes on every run.
        var data = new byte[size];
        new Random(size).NextBytes(data);
        return data;
    }

    [Fact]
    public void GetFinishesOnTheMainThreadWithBodyStatusAndHeaders()
    {
        using var server = new LocalHttpServer(async ctx =>
        {
            ctx.Response.AddHeader("X-Test", "yes");
            var bytes = Encoding.UTF8.GetBytes("staging");
            await ctx.Response.OutputStream.WriteAsync(bytes);
        });
        var calls = new Calls();
        var request = new WebRequest(server.Url("/1234/target.txt"), WebMethod.Get, calls.Record);
        Assert.Equal(WebRequestState.Initial, request.State);
        request.Send();
        // The background work may or may not have begun by now, so both Queued and Processing are
        // accepted.
        Assert.InRange(request.State, WebRequestState.Queued, WebRequestState.Processing);

        Pump.Until(() => request.IsDone);
        Assert.Equal(WebRequestState.Finished, request.State);
        // Without streaming there is one callback, the final one, and it receives the same object
        // that the request keeps as Response.
        var (state, response) = Assert.Single(calls.All);
        Assert.Equal(WebRequestState.Finished, state);
        Assert.Same(request.Response, response);
        Assert.Equal(200, response!.StatusCode);
        Assert.Equal("OK", response.Message);
        Assert.True(response.IsSuccess);
        Assert.Equal("staging", response.DataAsText);
        // Sent as X-Test and asked for as x-test: header names are matched without regard to case.
        Assert.Equal("yes", response.GetFirstHeaderValue("x-test"));
        Assert.Null(request.Exception);
    }

    [Fact]
    public void AnAnswerThatComesAfterTheWorldOfItsRequestEndedIsNotHandedToTheNextWorld()
    {
        // Holds the answer back until the first host is gone and the second one exists.
        var answer = new TaskCompletionSource();
        var answered = 0;
        using var server = new LocalHttpServer(async ctx =>
        {
            await answer.Task;
            await ctx.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes("late"));
            // Closed before the counter goes up, so that answered == 1 means the reply has been
            // finished on the server's side.
            ctx.Response.Close();
            Interlocked.Increment(ref answered);
        });
        var calls = new Calls();
        WebRequest request;
        using (var first = new TestHost())
        {
            request = new WebRequest(server.Url("/late"), WebMethod.Get, calls.Record).Send();
            first.Step();
        }
        using var next = new TestHost();
        answer.SetResult();
        Pump.Until(() => Volatile.Read(ref answered) == 1);
        // Goes on pumping so that a late answer has time to reach the queue and be noticed.
        Pump.For(300);
        Assert.Empty(calls.All);
        // The request does not become final either; its outcome is dropped together with the host
        // it was sent under.
        Assert.False(request.IsDone);
    }

    [Fact]
    public void HttpErrorStatusIsAFinishedAnswer()
    {
        using var server = new LocalHttpServer(ctx =>
        {
            ctx.Response.StatusCode = 404;
            return Task.CompletedTask;
        });
        var request = new WebRequest(server.Url("/missing")).Send();
        Pump.Until(() => request.IsDone);
        // Error is for requests that got no usable answer. A 404 is an answer, so callers have to
        // look at IsSuccess as well as the state.
        Assert.Equal(WebRequestState.Finished, request.State);
        Assert.Equal(404, request.Response!.StatusCode);
        Assert.Equal("Not Found", request.Response.Message);
        Assert.False(request.Response.IsSuccess);
    }

    [Fact]
    public void PostSendsBodyAndHeadersAndKeepAliveChoice()
    {
        string? seen = null;
        using var server = new LocalHttpServer(async ctx =>
        {
            using var reader = new StreamReader(ctx.Request.InputStream);
            var body = await reader.ReadToEndAsync();
            seen = $"{ctx.Request.HttpMethod}|{ctx.Request.ContentType}|{ctx.Request.KeepAlive}|{body}";
        });

        // Connection reuse is switched off here and on for the GET below; the server's view of it
        // is the third field of the recorded text.
        var post = new WebRequest(server.Url("/report"), WebMethod.Post) { RawData = Encoding.UTF8.GetBytes("{\"a\":1}"), IsKeepAlive = false };
        post.SetHeader("Content-Type", "application/json; charset=UTF-8");
        post.Send();
        Pump.Until(() => post.IsDone);
        Assert.Equal(WebRequestState.Finished, post.State);
        Assert.Equal("POST|application/json; charset=UTF-8|False|{\"a\":1}", seen);

        var get = new WebRequest(server.Url("/")) { IsKeepAlive = true }.Send();
        Pump.Until(() => get.IsDone);
        // The GET has no content type, so nothing stands between the first two bars.
        Assert.StartsWith("GET||True|", seen);
    }

    [Fact]
    public void StreamingHandsOverFragmentsInOrderWithProgress()
    {
        // With fragments of at most 1,048,576 bytes this body needs at least three: two full ones
        // and 502,848 bytes more. The server sends it in nine writes, eight of 300,000 and one of
        // 200,000.
        var payload = Body(2_600_000);
        using var server = new LocalHttpServer(async ctx =>
        {
            ctx.Response.ContentLength64 = payload.Length;
            for (var offset = 0; offset < payload.Length; offset += 300_000)
            {
                await ctx.Response.OutputStream.WriteAsync(payload.AsMemory(offset, Math.Min(300_000, payload.Length - offset)));
                await ctx.Response.OutputStream.FlushAsync();
            }
        });
        var received = new MemoryStream();
        var callbacks = 0;
        var finals = 0;
        var progress = new List<(long, long)>();
        var request = new WebRequest(server.Url("/bundle"), WebMethod.Get, (req, resp) =>
        {
            Assert.True(Pump.Draining);
            callbacks++;
            Assert.NotNull(resp);
            // The result may be null when no fragment is waiting. A fragment handed over twice
            // would make the received bytes differ from the payload.
            foreach (var fragment in resp!.GetStreamedFragments() ?? [])
            {
                Assert.InRange(fragment.Length, 1, 1 << 20);
                received.Write(fragment);
            }
            // Complete only together with the final state, never while the request still runs.
            Assert.Equal(req.IsDone, resp.IsStreamingFinished);
            if (req.IsDone)
                finals++;
        })
        {
            UseStreaming = true,
            StreamFragmentSize = 1 << 20,
            DisableCache = true,
        };
        request.OnProgress += (_, done, length) => progress.Add((done, length));
        request.Send();
        Pump.Until(() => request.IsDone);

        Assert.Equal(WebRequestState.Finished, request.State);
        Assert.Equal(1, finals);
        Assert.True(callbacks >= 2, $"expected fragment callbacks before the end, got {callbacks}");
        Assert.Equal(payload, received.ToArray());
        // With streaming the body exists only in the fragments; Data stays null.
        Assert.Null(request.Response!.Data);
        Assert.NotEmpty(progress);
        Assert.Equal((payload.Length, payload.Length), progress[^1]);
        // Pairs each report with the next one to show that the byte count never goes back.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First.Item1 <= p.Second.Item1));
    }

    [Fact]
    public void WithoutCallbackTheStateStillBecomesFinal()
    {
        using var server = new LocalHttpServer(ctx => Task.CompletedTask);
        var request = new WebRequest(server.Url("/data/cards.json")).Send();
        Pump.Until(() => request.IsDone);
        Assert.Equal(WebRequestState.Finished, request.State);
        // An empty body gives an empty array, unlike the null Data of a streamed request.
        Assert.Equal(Array.Empty<byte>(), request.Response!.Data);
    }

    [Fact]
    public void AbortEndsAsAbortedOnALaterFrame()
    {
        using var server = new LocalHttpServer(ctx => Task.Delay(10_000));
        var calls = new Calls();
        var request = new WebRequest(server.Url("/slow"), WebMethod.Get, calls.Record).Send();
        // Lets the request get under way, so that the abort meets one that is waiting for its
        // answer.
        Pump.For(100);
        request.Abort();
        // Abort only asks for the end; the state changes during a later pump.
        Assert.False(request.IsDone);
        Pump.Until(() => request.IsDone);
        Assert.Equal(WebRequestState.Aborted, request.State);
        Assert.Equal(1, calls.Final);
        Assert.Null(calls.All[0].Response);
    }

    [Fact]
    public void SlowAnswerTimesOut()
    {
        using var server = new LocalHttpServer(ctx => Task.Delay(5_000));
        var calls = new Calls();
        var request = new WebRequest(server.Url("/slow"), WebMethod.Get, calls.Record) { Timeout = TimeSpan.FromMilliseconds(200) }.Send();
        // The pump gives up after 4,000, before the server's 5,000 delay ends, so only the 200 ms
        // time-out can finish the request in time.
        Pump.Until(() => request.IsDone, 4_000);
        Assert.Equal(WebRequestState.TimedOut, request.State);
        Assert.Equal(1, calls.Final);
    }

    [Fact]
    public void StalledBodyTimesOutButAMovingOneDoesNot()
    {
        using var server = new LocalHttpServer(async ctx =>
        {
            ctx.Response.ContentLength64 = 10;
            // Five single bytes and a final block of five make the promised 10. The moving body
            // takes about 500 ms, longer than the 400 ms time-out, and still finishes: the limit
            // applies to the gap between bytes, not to the whole transfer. The stalled one pauses
            // for 3,000 ms after its third byte.
            for (var i = 0; i < 5; i++)
            {
                await ctx.Response.OutputStream.WriteAsync(new byte[] { 1 });
                await ctx.Response.OutputStream.FlushAsync();
                await Task.Delay(ctx.Request.Url!.AbsolutePath == "/stall" && i == 2 ? 3_000 : 100);
            }
            await ctx.Response.OutputStream.WriteAsync(new byte[5]);
        });
        var moving = new WebRequest(server.Url("/moving")) { Timeout = TimeSpan.FromMilliseconds(400) }.Send();
        var stalled = new WebRequest(server.Url("/stall")) { Timeout = TimeSpan.FromMilliseconds(400) }.Send();
        Pump.Until(() => moving.IsDone && stalled.IsDone);
        Assert.Equal(WebRequestState.Finished, moving.State);
        Assert.Equal(10, moving.Response!.Data!.Length);
        Assert.Equal(WebRequestState.TimedOut, stalled.State);
        Assert.NotNull(stalled.Response); // the headers had arrived
    }

    [Fact]
    public void RefusedConnectionIsAnErrorWithItsException()
    {
        var calls = new Calls();
        var request = new WebRequest($"http://127.0.0.1:{LocalHttpServer.FreePort()}/x", WebMethod.Get, calls.Record).Send();
        Pump.Until(() => request.IsDone);
        Assert.Equal(WebRequestState.Error, request.State);
        Assert.NotNull(request.Exception);
        // No headers ever came, so there is no response; the reason is in Exception.
        Assert.Null(request.Response);
        Assert.Equal(1, calls.Final);
    }

    [Fact]
    public void UnansweredConnectIsAConnectionTimeOut()
    {
        // A listener that never accepts, with its backlog filled: further connection attempts get no answer.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        // Eight attempts against a backlog of 1 are meant to use up the places before the request
        // under test tries to connect.
        var fillers = Enumerable.Range(0, 8).Select(_ => new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)).ToList();
        try
        {
            foreach (var f in fillers)
                _ = f.ConnectAsync(IPAddress.Loopback, port);
            Thread.Sleep(200);

            // The connect limit of 300 ms is far below the overall 10 seconds, so the final state
            // shows which of the two ran out.
            var request = new WebRequest($"http://127.0.0.1:{port}/") { ConnectTimeout = TimeSpan.FromMilliseconds(300), Timeout = TimeSpan.FromSeconds(10) }.Send();
            Pump.Until(() => request.IsDone, 8_000);
            Assert.Equal(WebRequestState.ConnectionTimedOut, request.State);
        }
        finally
        {
            fillers.ForEach(f => f.Dispose());
        }
    }

    [Fact]
    public void DisposedRequestDeliversNothing()
    {
        using var server = new LocalHttpServer(async ctx => await Task.Delay(300));
        var calls = new Calls();
        var progress = 0;
        var request = new WebRequest(server.Url("/"), WebMethod.Get, calls.Record);
        request.OnProgress += (_, _, _) => progress++;
        request.Send();
        // Disposal ends the request as Aborted, as Abort does, but without the final callback.
        request.Dispose();
        Pump.Until(() => request.IsDone);
        // Longer than the server's 300 ms delay, so a late answer would have shown up by now.
        Pump.For(400);
        Assert.Empty(calls.All);
        Assert.Equal(0, progress);
        Assert.Equal(WebRequestState.Aborted, request.State);
    }

    [Fact]
    public void MisuseFailsClearly()
    {
        // Addresses are checked in the constructor, before anything is sent: a scheme other than
        // web gives ArgumentException, text that is no address gives UriFormatException.
        Assert.Throws<ArgumentException>(() => new WebRequest("file:///etc/passwd"));
        Assert.Throws<UriFormatException>(() => new WebRequest("not a url"));
        using var server = new LocalHttpServer(ctx => Task.CompletedTask);
        var request = new WebRequest(server.Url("/")).Send();
        // A request can be sent once; a second Send throws and leaves the first one running.
        Assert.Throws<InvalidOperationException>(() => request.Send());
        // Lets the first request finish before the server is disposed at the end of the test.
        Pump.Until(() => request.IsDone);
    }
}
