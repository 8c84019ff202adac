/*
 * Tests how a download reaches the disk: the body is streamed into a part file beside the
 * destination, which takes the final name only on success. The tests run good, failing, dropped
 * and aborted transfers against a temp folder and then inspect which files exist. The common rule
 * is that a failure leaves no part file and never touches a file already at the destination.
 */
using static Vantoro.Engine.Tests.Web.WebRequestWait;

namespace Vantoro.Engine.Tests.Web;

public class WebRequestDownloadTests
{
    /// <summary>
    /// Byte i is i * 31 modulo 256; the factor is odd, so each run of 256 bytes holds every byte
    /// value once, and lost or shifted data shows up in the comparison.
    /// </summary>
    private static readonly byte[] Payload = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 31)).ToArray();

    [Fact]
    public void DownloadStreamsIntoANewFolderAndRenamesIntoPlace()
    {
        using var folder = new TempFolder();
        // The cache and 1.0 folders do not exist yet, so the download has to create them.
        var destination = folder.File(Path.Combine("cache", "1.0", "ui.ab"));
        using var server = new TestHttpServer(TestHttpServer.Answer(200, Payload));

        using var request = Done(WebRequest.Download(server.BaseUrl + "ui.ab?r=1", destination).SendWebRequest());

        Assert.Null(request.error);
        Assert.Equal(Payload, File.ReadAllBytes(destination));
        Assert.False(File.Exists(destination + WebRequest.PartSuffix));
        Assert.Equal(Payload.Length, request.downloadedBytes);
        Assert.Equal(1f, request.downloadProgress);
        // The body went to the file, so nothing is kept in memory although downloadedBytes counts
        // it all.
        Assert.Empty(request.data);
    }

    [Fact]
    public void DownloadCopiesALocalFile()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("source.ab"), Payload);

        using var request = Done(WebRequest.Download(new Uri(folder.File("source.ab")).AbsoluteUri, folder.File("copy.ab")).SendWebRequest());

        Assert.Null(request.error);
        Assert.Equal(Payload, File.ReadAllBytes(folder.File("copy.ab")));
    }

    /// <summary>
    /// One case fails in the transport and one by status; the text names the case when the
    /// assertion fails.
    /// </summary>
    public static TheoryData<string, Action<RecordedRequest, Stream>> FailingServers => new()
    {
        { "connection dropped mid-body", (_, stream) => TestHttpServer.WriteResponse(stream, 200, Payload[..1000], Payload.Length) },
        { "not found", TestHttpServer.Answer(404, "gone"u8.ToArray()) },
    };

    [Theory]
    [MemberData(nameof(FailingServers))]
    public void FailedDownloadLeavesTheOldFileAndNoPartFile(string why, Action<RecordedRequest, Stream> handler)
    {
        using var folder = new TempFolder();
        var destination = folder.File("ui.ab");
        // Stands for an earlier version, which must stay readable when its replacement fails.
        File.WriteAllText(destination, "old");
        using var server = new TestHttpServer(handler);

        using var request = Done(WebRequest.Download(server.BaseUrl + "ui.ab", destination).SendWebRequest());

        Assert.True(request.isNetworkError || request.isHttpError, why);
        Assert.NotNull(request.error);
        Assert.Equal("old", File.ReadAllText(destination));
        Assert.False(File.Exists(destination + WebRequest.PartSuffix));
    }

    [Fact]
    public void DroppedConnectionIsANetworkErrorAndCreatesNoFile()
    {
        using var folder = new TempFolder();
        var destination = folder.File("ui.ab");
        using var server = new TestHttpServer((_, stream) => TestHttpServer.WriteResponse(stream, 200, Payload[..1000], Payload.Length));

        using var request = Done(WebRequest.Download(server.BaseUrl + "ui.ab", destination).SendWebRequest());

        Assert.True(request.isNetworkError);
        Assert.False(request.isHttpError);
        // The server did send a 200 head, but a body cut short resets the code to 0, so callers
        // cannot mistake it for success.
        Assert.Equal(0, request.responseCode);
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void AbortedDownloadCreatesNoFile()
    {
        using var folder = new TempFolder();
        var destination = folder.File("ui.ab");
        using var release = new ManualResetEventSlim();
        using var server = new TestHttpServer((_, stream) =>
        {
            // Sends 1,000 of the 300,000 stated bytes and then blocks, which keeps the download
            // half done until the test aborts it.
            TestHttpServer.WriteResponse(stream, 200, Payload[..1000], Payload.Length);
            release.Wait(TimeSpan.FromSeconds(10));
        });
        var request = WebRequest.Download(server.BaseUrl + "ui.ab", destination).SendWebRequest();
        // Waiting for these bytes ensures that the part file exists before the abort; otherwise
        // its removal would prove nothing.
        Until(() => request.downloadedBytes == 1000, "the first bytes of the download");

        Assert.True(File.Exists(destination + WebRequest.PartSuffix));
        request.Dispose();
        // Lets the aborted request end before the folder is checked for leftovers.
        Done(request);
        release.Set();

        Assert.Equal("Request aborted", request.error);
        Assert.Empty(Directory.GetFiles(folder.Path));
    }
}
