/*
 * Tests requests over HTTP against the loopback server: body, status, decompression, form
 * encoding, progress, timeout and abort. A test passes a handler to the server, sends a request
 * and waits for its end, then checks the request's properties and often what the server recorded.
 * Failures never surface as exceptions: an error status sets isHttpError and keeps the body, while
 * everything that prevents a full answer sets isNetworkError. Tests that need a request in
 * mid-flight block the handler on an event and release it afterwards.
 */
using System.IO.Compression;
using System.Text;
using System.Web;
using static Vantoro.Engine.Tests.Web.WebRequestWait;

namespace Vantoro.Engine.Tests.Web;

public class WebRequestHttpTests
{
    [Fact]
    public void GetReturnsBodyStatusAndFullProgress()
    {
        // The body starts with the three-byte UTF-8 mark, which must stay in data but be dropped
        // from text.
        var body = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("key=值\nnext=1")).ToArray();
        using var server = new TestHttpServer(TestHttpServer.Answer(200, body));
        using var request = WebRequest.Get(server.BaseUrl + "config.txt?r=1700000000000");

        Done(request.SendWebRequest());

        Assert.False(request.isNetworkError);
        Assert.False(request.isHttpError);
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal(body, request.data);
        Assert.Equal("key=值\nnext=1", request.text);
        Assert.Equal(body.Length, request.downloadedBytes);
        Assert.Equal(1f, request.downloadProgress);
        var received = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/config.txt?r=1700000000000"), (received.Method, received.Target));
    }

    [Fact]
    public void CompressedAnswerArrivesDecompressed()
    {
        var text = string.Concat(Enumerable.Repeat("name|md5|1024\n", 200));
        using var packed = new MemoryStream();
        // The inner using must end before packed is read, because closing the gzip stream writes
        // its last block; leaveOpen keeps the memory stream usable after that.
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(text));
        using var server = new TestHttpServer((_, stream) =>
        {
            // The length counts the packed bytes, not the 2,800 characters of the text. The head
            // is written by hand because WriteHead has no parameter for the encoding header.
            stream.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nConnection: close\r\nContent-Encoding: gzip\r\nContent-Length: {packed.Length}\r\n\r\n"));
            stream.Write(packed.ToArray());
        });

        using var request = Done(WebRequest.Get(server.BaseUrl + "version.txt").SendWebRequest());

        Assert.Null(request.error);
        Assert.Equal(text, request.text);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void ErrorStatusIsAnHttpErrorAndKeepsTheBody(int status)
    {
        using var server = new TestHttpServer(TestHttpServer.Answer(status, "no such file"u8.ToArray()));
        using var request = Done(WebRequest.Get(server.BaseUrl + "missing.ab").SendWebRequest());

        Assert.True(request.isHttpError);
        Assert.False(request.isNetworkError);
        Assert.Equal(status, request.responseCode);
        Assert.Contains(status.ToString(), request.error);
        // The body of an error answer stays readable, so callers can show the server's own
        // message.
        Assert.Equal("no such file", request.text);
    }

    [Fact]
    public void RefusedConnectionIsANetworkError()
    {
        // The port was free a moment ago and has no listener, so the connection is refused before
        // there is any HTTP answer.
        using var request = Done(WebRequest.Get($"http://127.0.0.1:{TestHttpServer.ClosedPort()}/version.txt").SendWebRequest());

        Assert.True(request.isNetworkError);
        Assert.False(request.isHttpError);
        Assert.Equal(0, request.responseCode);
        Assert.False(string.IsNullOrEmpty(request.error));
        Assert.Empty(request.data);
    }

    [Theory]
    [InlineData("http://", "Invalid address")]
    [InlineData("ftp://127.0.0.1/file", "Unsupported address scheme")]
    public void UnusableAddressEndsAsANetworkError(string url, string errorStart)
    {
        // Neither Get nor SendWebRequest may throw on a bad address; the request ends with an
        // error like any other failure.
        using var request = Done(WebRequest.Get(url).SendWebRequest());

        Assert.True(request.isNetworkError);
        Assert.StartsWith(errorStart, request.error);
    }

    [Fact]
    public void PostSendsTheFormUrlEncoded()
    {
        using var server = new TestHttpServer(TestHttpServer.Answer(200, "ORDER-1"u8.ToArray()));
        // The space, &, =, / and the non-ASCII character would corrupt the form if sent unescaped,
        // and the null value must arrive as an empty field rather than fail.
        var form = new Dictionary<string, string>
        {
            ["uid"] = "10001",
            ["note"] = "a b&c=d/值",
            ["empty"] = null!,
        };
        using var request = Done(WebRequest.Post(server.BaseUrl + "order", form).SendWebRequest());

        Assert.Equal("ORDER-1", request.text);
        var received = Assert.Single(server.Requests);
        Assert.Equal("POST", received.Method);
        // Compared by its start only, so a charset after the media type is allowed.
        Assert.StartsWith("application/x-www-form-urlencoded", received.Headers["Content-Type"]);
        var fields = HttpUtility.ParseQueryString(Encoding.UTF8.GetString(received.Body));
        Assert.Equal(("10001", "a b&c=d/值", ""), (fields["uid"], fields["note"], fields["empty"]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ProgressFollowsTheBodyAndReachesOne(bool lengthKnown)
    {
        var firstHalf = new byte[4000];
        var secondHalf = new byte[4000];
        using var gate = new ManualResetEventSlim();
        using var server = new TestHttpServer((_, stream) =>
        {
            TestHttpServer.WriteHead(stream, 200, lengthKnown ? 8000 : null);
            stream.Write(firstHalf);
            stream.Flush();
            // Holds back the second half, so the test can examine a request that stands still at
            // 4,000 bytes.
            gate.Wait(TimeSpan.FromSeconds(10));
            stream.Write(secondHalf);
        });
        using var request = WebRequest.Get(server.BaseUrl + "big.ab").SendWebRequest();

        Until(() => request.downloadedBytes == firstHalf.Length, "the first half of the body");
        Assert.False(request.isDone);
        Assert.True(request.KeepWaiting);
        // With a known length, progress is 4000 / 8000 = 0.5. Without one there is no total to
        // divide by, so it stays 0 until the request is done.
        Assert.Equal(lengthKnown ? 0.5f : 0f, request.downloadProgress);
        gate.Set();
        Done(request);

        Assert.Null(request.error);
        Assert.Equal(8000, request.data.Length);
        Assert.Equal(1f, request.downloadProgress);
        Assert.False(request.KeepWaiting);
    }

    [Fact]
    public void SilentServerTimesOut()
    {
        using var release = new ManualResetEventSlim();
        // Takes the request but writes nothing, so the client is left waiting for the head of the
        // answer.
        using var server = new TestHttpServer((_, _) => release.Wait(TimeSpan.FromSeconds(10)));
        using var request = WebRequest.Get(server.BaseUrl + "slow");
        request.timeout = 1;

        Done(request.SendWebRequest());
        release.Set();

        Assert.True(request.isNetworkError);
        Assert.Equal("Request timeout", request.error);
    }

    [Fact]
    public void DisposeAbortsARunningRequest()
    {
        using var release = new ManualResetEventSlim();
        using var server = new TestHttpServer((_, _) => release.Wait(TimeSpan.FromSeconds(10)));
        var request = WebRequest.Get(server.BaseUrl + "slow").SendWebRequest();
        // Makes sure that Dispose hits a request already on its way, not one that was never sent.
        Until(() => !server.Requests.IsEmpty, "the server to see the request");

        request.Dispose();
        Done(request);
        release.Set();

        Assert.True(request.isNetworkError);
        Assert.Equal("Request aborted", request.error);
    }

    [Fact]
    public void DisposedUnsentRequestIsDoneAndNeverSends()
    {
        using var server = new TestHttpServer(TestHttpServer.Answer(200, "x"u8.ToArray()));
        var request = WebRequest.Get(server.BaseUrl + "never");

        request.Dispose();
        // Sending after Dispose must not throw or open a connection; the request keeps its aborted
        // state.
        request.SendWebRequest();

        Assert.True(request.isDone);
        Assert.Equal("Request aborted", request.error);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void YieldingAnUnsentRequestSendsItOnce()
    {
        using var server = new TestHttpServer(TestHttpServer.Answer(200, "ok"u8.ToArray()));
        using var request = WebRequest.Get(server.BaseUrl + "lazy");

        // Only KeepWaiting is polled here, and reading it is what sends the request. The later
        // SendWebRequest must then do nothing, which the single recorded request proves.
        Until(() => !request.KeepWaiting, "the yielded request to finish");
        request.SendWebRequest();

        Assert.Equal("ok", request.text);
        Assert.Single(server.Requests);
    }
}
