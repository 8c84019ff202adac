/*
 * Checks the dev resource server over real HTTP: which bytes it returns for a range request, and
 * how its simulated link slows answers down. The constructor writes one file of 100,000 bytes to a
 * temporary folder and starts the server on it, and Get requests that file with or without a
 * range. Faults and link settings stay in force on the server until changed, so the order of steps
 * within a test matters.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using Vantoro.DevServer.Resources;

namespace Vantoro.Host.Tests.Update;

/// <summary>The dev resource server's byte ranges and its slow link.</summary>
public class ResourceServerLinkTests : IDisposable
{
    /// <summary>
    /// The pattern repeats every 251 bytes and not every 256, so a slice taken at a wrong offset,
    /// even one off by a round power of two, has different content.
    /// </summary>
    private static readonly byte[] Body = Enumerable.Range(0, 100_000).Select(i => (byte)(i % 251)).ToArray();

    private readonly string mRoot = Directory.CreateTempSubdirectory("vantoro-link-").FullName;
    private readonly HttpClient mClient = new();
    private readonly ResourceServer mServer;

    public ResourceServerLinkTests()
    {
        File.WriteAllBytes(Path.Combine(mRoot, "a.ab"), Body);
        // Port 0 lets the system choose a free port, so the address has to be read from
        // BaseAddress.
        mServer = ResourceServer.Start(new ResourceServerOptions { Port = 0, Root = mRoot });
    }

    public void Dispose()
    {
        mServer.Dispose();
        mClient.Dispose();
        Directory.Delete(mRoot, recursive: true);
    }

    /// <summary>
    /// No start means no Range header; a start without an end asks for everything from there on.
    /// </summary>
    private Task<HttpResponseMessage> Get(long? from = null, long? to = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, mServer.BaseAddress + "a.ab?r=1");
        if (from != null) request.Headers.Range = new RangeHeaderValue(from, to);
        return mClient.SendAsync(request);
    }

    [Theory]
    [InlineData(90_000L, null, 90_000, 10_000)]
    [InlineData(10L, 19L, 10, 10)]
    [InlineData(99_999L, 500_000L, 99_999, 1)]
    public async Task A_range_is_answered_with_those_bytes(long from, long? to, int start, int count)
    {
        using var response = await Get(from, to);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        // The end is inclusive and cut to the file: asking for 99,999 to 500,000 gives one byte,
        // reported as 99999-99999/100000.
        Assert.Equal(new ContentRangeHeaderValue(start, start + count - 1, Body.Length), response.Content.Headers.ContentRange);
        Assert.Equal(Body.AsSpan(start, count).ToArray(), await response.Content.ReadAsByteArrayAsync());
        // A null end adds nothing to the text, so the first case reads "bytes=90000-".
        Assert.Equal("bytes=" + from + "-" + to, mServer.Ranges.Single());
    }

    [Fact]
    public async Task A_range_past_the_end_is_unsatisfiable_and_a_server_ignoring_ranges_sends_the_whole_file()
    {
        // Offsets end at 99,999, so the length itself is the first one out of range.
        using (var past = await Get(Body.Length))
            Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, past.StatusCode);

        mServer.SetFault("/a.ab", new ResourceFault { IgnoreRange = true });
        using var whole = await Get(50_000);

        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Equal(Body, await whole.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task The_slow_link_delays_every_answer_and_caps_all_bodies_together()
    {
        // Lower bounds only: a loaded machine can make the answers slower, never faster.
        mServer.SetLink(new LinkShape { Latency = TimeSpan.FromMilliseconds(200) });
        var clock = Stopwatch.StartNew();
        using (var delayed = await Get())
            Assert.Equal(Body, await delayed.Content.ReadAsByteArrayAsync());
        // 10 ms below the configured latency, as a margin for timer precision.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(190), clock.Elapsed.ToString());

        mServer.SetLink(new LinkShape { BytesPerSecond = 400_000 });
        clock.Restart();
        // Both downloads run at once. With a cap for each body they could finish after about 250
        // ms, which the lower bound of 450 ms would reject.
        var both = await Task.WhenAll(mClient.GetByteArrayAsync(mServer.BaseAddress + "a.ab"), mClient.GetByteArrayAsync(mServer.BaseAddress + "a.ab"));
        Assert.All(both, body => Assert.Equal(Body, body));
        // 200,000 bytes at 400,000 bytes per second take half a second on one shared line.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(450), clock.Elapsed.ToString());

        mServer.SetLink(null);
        using var plain = await Get();
        Assert.Equal(Body, await plain.Content.ReadAsByteArrayAsync());
    }
}
