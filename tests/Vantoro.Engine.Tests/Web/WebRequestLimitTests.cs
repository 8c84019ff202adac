/*
 * Tests the bounds a caller can put on a request: maxBytes for the size of the body and deadline
 * for the total time. The handlers send too much or too slowly, and the request must end itself
 * with a network error that names the limit, keeping neither data nor files. A body of exactly the
 * permitted size must still arrive.
 */
namespace Vantoro.Engine.Tests.Web;

/// <summary>A hostile server cannot make a request take all memory, all disk or all time.</summary>
public class WebRequestLimitTests
{
    /// <summary>
    /// 256 × 1,024 = 262,144 bytes.
    /// </summary>
    private const int Cap = 256 << 10;

    // Headers without a length, then body chunks until the client hangs up.
    private static void Endless(RecordedRequest _, Stream stream)
    {
        // The loop below ends when the client closes the connection and Write throws an
        // IOException, which the server catches.
        TestHttpServer.WriteHead(stream, 200, null);
        var chunk = new byte[64 << 10];
        while (true) stream.Write(chunk);
    }

    /// <summary>
    /// Covers memory and disk, each with no stated length and with one of 10 × 2^30 =
    /// 10,737,418,240 bytes. Without a length only counting can reveal the excess: four chunks of
    /// 65,536 bytes just fill the cap and the next one breaks it.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, null)]
    [InlineData(false, 10L << 30)]
    [InlineData(true, 10L << 30)]
    public void A_body_past_the_cap_fails_at_once_and_leaves_nothing(bool download, long? statedLength)
    {
        using var folder = new TempFolder();
        using var server = new TestHttpServer(statedLength is { } length
            ? (_, stream) => { TestHttpServer.WriteHead(stream, 200, length); var chunk = new byte[64 << 10]; while (true) stream.Write(chunk); }
            : Endless);
        var target = folder.File("big.ab");
        using var request = download ? WebRequest.Download(server.BaseUrl + "big.ab", target) : WebRequest.Get(server.BaseUrl + "version.txt");
        request.maxBytes = Cap;
        WebRequestWait.Done(request.SendWebRequest());

        Assert.True(request.isNetworkError);
        Assert.Equal($"The body is longer than the {Cap} bytes allowed.", request.error);
        Assert.True(request.downloadedBytes <= Cap);
        Assert.Empty(request.data);
        Assert.False(File.Exists(target));
        Assert.False(File.Exists(target + WebRequest.PartSuffix));
    }

    [Fact]
    public void A_body_within_the_cap_arrives()
    {
        // Exactly as long as the cap, which shows that the limit is inclusive.
        var body = new byte[Cap];
        using var server = new TestHttpServer(TestHttpServer.Answer(200, body));
        using var request = WebRequest.Get(server.BaseUrl + "version.txt");
        request.maxBytes = Cap;
        WebRequestWait.Done(request.SendWebRequest());
        Assert.Null(request.error);
        Assert.Equal(Cap, request.data.Length);
    }

    [Fact]
    public void A_server_trickling_bytes_is_cut_off_at_the_deadline_although_each_byte_comes_in_time()
    {
        using var server = new TestHttpServer((_, stream) =>
        {
            TestHttpServer.WriteHead(stream, 200, 1000);
            // 1,000 bytes at 100 ms each take at least 100 seconds, yet every pause is short, so
            // the deadline is what has to end the request.
            for (int i = 0; i < 1000; i++)
            {
                stream.WriteByte((byte)'x');
                stream.Flush();
                Thread.Sleep(100);
            }
        });
        using var request = WebRequest.Get(server.BaseUrl + "version.txt");
        request.timeout = 30;
        request.deadline = 1;
        WebRequestWait.Done(request.SendWebRequest());
        Assert.True(request.isNetworkError);
        Assert.Equal("Request deadline of 1 s passed", request.error);
    }
}
