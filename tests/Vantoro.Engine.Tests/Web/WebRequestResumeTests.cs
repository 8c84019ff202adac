/*
 * Runs resumable downloads against an in-process HTTP server and checks what is left on disk.
 * Resumable starts the request, Done blocks until it has finished, and the assertions compare the
 * destination file, the request's counters and the headers the server recorded. The bytes of an
 * unfinished download live in a file named destination plus WebRequest.PartSuffix, which a test
 * either writes beforehand or reads afterwards. RangeServer builds the handlers, including ones
 * whose answer does not match the range asked for.
 */
using System.Security.Cryptography;
using System.Text;
using static Vantoro.Engine.Tests.Web.WebRequestWait;

namespace Vantoro.Engine.Tests.Web;

public class WebRequestResumeTests
{
    /// <summary>
    /// The values run 3, 10, 17 and so on, and repeat only after 256 bytes. A tail joined 1,000
    /// bytes off would therefore differ from the payload, since 1,000 is no multiple of 256.
    /// </summary>
    private static readonly byte[] Payload = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7 + 3)).ToArray();
    private const int Kept = 150_000;

    /// <summary>A server honouring "Range: bytes=N-" over <paramref name="file"/>, optionally lying about the range it sends.</summary>
    private static Action<RecordedRequest, Stream> RangeServer(byte[] file, long startShift = 0, long totalShift = 0, bool ignoreRanges = false) => (request, stream) =>
    {
        if (ignoreRanges || !request.Headers.TryGetValue("Range", out var range))
        {
            TestHttpServer.WriteResponse(stream, 200, file, file.Length);
            return;
        }
        // "bytes=150000-" becomes 150000. Only open-ended ranges parse; an end position after the
        // dash would make long.Parse throw.
        var from = long.Parse(range["bytes=".Length..].TrimEnd('-'));
        if (from >= file.Length)
        {
            stream.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 416 Range Not Satisfiable\r\nConnection: close\r\nContent-Range: bytes */{file.Length}\r\nContent-Length: 0\r\n\r\n"));
            return;
        }
        // The shift moves both the header and the body, so the answer agrees with itself but not
        // with the request: a shift of -1000 on 150,000 sends 51,000 bytes from 149,000. The total
        // shift alters only the number after the slash.
        var start = from + startShift;
        var body = file[(int)start..];
        stream.Write(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 206 Partial Content\r\nConnection: close\r\nContent-Range: bytes {start}-{file.Length - 1}/{file.Length + totalShift}\r\nContent-Length: {body.Length}\r\n\r\n"));
        stream.Write(body);
    };

    private static WebRequest Resumable(string url, string destination, long size)
    {
        var request = WebRequest.Download(url, destination);
        request.resume = true;
        request.expectedSize = size;
        return request.SendWebRequest();
    }

    public static TheoryData<string, Action<RecordedRequest, Stream>, bool> Servers => new()
    {
        // why, server, whether the kept bytes are used
        { "the rest is sent", RangeServer(Payload), true },
        { "ranges ignored (200)", RangeServer(Payload, ignoreRanges: true), false },
        { "a range starting elsewhere", RangeServer(Payload, startShift: -1000), false },
        { "another total length", RangeServer(Payload, totalShift: 1), false },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public void AResumedDownloadIsTheWholeFileWithItsWholeMd5(string why, Action<RecordedRequest, Stream> handler, bool continued)
    {
        using var folder = new TempFolder();
        var destination = folder.File("big.ab");
        File.WriteAllBytes(destination + WebRequest.PartSuffix, Payload[..Kept]);
        using var server = new TestHttpServer(handler);

        using var request = Done(Resumable(server.BaseUrl + "big.ab", destination, Payload.Length));

        Assert.Null(request.error);
        Assert.Equal(Payload, File.ReadAllBytes(destination));
        // The digest has to cover the kept bytes too; hashing just the received tail would fail
        // here.
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(Payload)), request.downloadMd5);
        Assert.Equal(continued ? Kept : 0, request.resumedBytes);
        // A continued download counts 200,000 - 150,000 = 50,000 bytes as downloaded, a restarted
        // one the full 200,000.
        Assert.Equal(continued ? Payload.Length - Kept : Payload.Length, request.downloadedBytes);
        Assert.Equal("bytes=" + Kept + "-", server.Requests.First().Headers["Range"]);
        // A follow-up request, where one is made, must ask for the whole file. With a single
        // request the sequence is empty and the check passes.
        Assert.False(server.Requests.Skip(1).Any(r => r.Headers.ContainsKey("Range")), why);
    }

    [Fact]
    public void APartialAsLongAsTheFileIsDroppedAndTheFileFetchedWhole()
    {
        using var folder = new TempFolder();
        var destination = folder.File("big.ab");
        // Zeros of the full length: were they taken for the finished file, the comparison with the
        // payload would fail.
        File.WriteAllBytes(destination + WebRequest.PartSuffix, new byte[Payload.Length]);
        using var server = new TestHttpServer(RangeServer(Payload));

        using var request = Done(Resumable(server.BaseUrl + "big.ab", destination, Payload.Length));

        Assert.Equal(Payload, File.ReadAllBytes(destination));
        Assert.False(server.Requests.Single().Headers.ContainsKey("Range"));
    }

    [Fact]
    public void AnUnsatisfiableRangeStartsTheFileOver()
    {
        using var folder = new TempFolder();
        var destination = folder.File("big.ab");
        var shorter = Payload[..1000];
        File.WriteAllBytes(destination + WebRequest.PartSuffix, Payload[..Kept]);
        using var server = new TestHttpServer(RangeServer(shorter));

        // The size is given as -1, so the 150,000 kept bytes cannot be compared with the true
        // length of 1,000 beforehand. The server answers 416, and a second request fetches the
        // file.
        using var request = Done(Resumable(server.BaseUrl + "big.ab", destination, -1));

        Assert.Null(request.error);
        Assert.Equal(shorter, File.ReadAllBytes(destination));
        Assert.Equal(2, server.Requests.Count);
    }

    [Fact]
    public void AnInterruptedResumableDownloadKeepsItsBytesForTheNextAttempt()
    {
        using var folder = new TempFolder();
        var destination = folder.File("big.ab");
        // The response is given a length of 200,000 but a body of only 150,000 bytes, so the
        // connection ends early.
        using var server = new TestHttpServer((_, stream) => TestHttpServer.WriteResponse(stream, 200, Payload[..Kept], Payload.Length));

        using var request = Done(Resumable(server.BaseUrl + "big.ab", destination, Payload.Length));

        Assert.True(request.isNetworkError);
        // The destination must not exist until the download is complete; the bytes stay under the
        // partial name.
        Assert.False(File.Exists(destination));
        Assert.Equal(Payload[..Kept], File.ReadAllBytes(destination + WebRequest.PartSuffix));
    }
}
