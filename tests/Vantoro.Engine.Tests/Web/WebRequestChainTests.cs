/*
 * Tests the MD5 that a finished download reports and the queueing of one download behind another
 * with SendAfter. The tests feed one fixed payload through the test server or a local file, wait
 * for the requests to end, and compare hashes, errors, files on disk and the targets the server
 * recorded. A queued request succeeds only when the previous one succeeded with the expected hash;
 * otherwise it ends with the abort error and leaves no file. The last test covers flushing files
 * to disk.
 */
using System.Security.Cryptography;
using static Vantoro.Engine.Tests.Web.WebRequestWait;

namespace Vantoro.Engine.Tests.Web;

public class WebRequestChainTests
{
    /// <summary>
    /// Byte i is i * 7 modulo 256, so i = 37 gives 259 - 256 = 3. The content is the same on each
    /// run, which keeps the hash below constant.
    /// </summary>
    private static readonly byte[] Payload = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7)).ToArray();
    private static readonly string PayloadMd5 = Convert.ToHexStringLower(MD5.HashData(Payload));

    [Fact]
    public void ADownloadGivesTheMd5OfItsBody()
    {
        using var folder = new TempFolder();
        using var server = new TestHttpServer(TestHttpServer.Answer(200, Payload));

        using var request = WebRequest.Download(server.BaseUrl + "a.ab", folder.File("a.ab"));
        // The hash is null until the body has arrived in full.
        Assert.Null(request.downloadMd5);
        Done(request.SendWebRequest());

        Assert.Equal(PayloadMd5, request.downloadMd5);
        Assert.Equal(PayloadMd5, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(folder.File("a.ab")))));
    }

    [Fact]
    public void ALocalFileCopyGivesItsMd5()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("source.ab"), Payload);

        // AbsoluteUri turns the path into a file address, so this download needs no server.
        using var request = Done(WebRequest.Download(new Uri(folder.File("source.ab")).AbsoluteUri, folder.File("copy.ab")).SendWebRequest());

        Assert.Equal(PayloadMd5, request.downloadMd5);
    }

    [Fact]
    public void AFailedDownloadOrAnInMemoryGetHasNoMd5()
    {
        using var folder = new TempFolder();
        // Both requests get 1,000 bytes under a stated length of 300,000, so the body is cut short
        // when the connection closes.
        using var server = new TestHttpServer((_, stream) => TestHttpServer.WriteResponse(stream, 200, Payload[..1000], Payload.Length));

        using var failed = Done(WebRequest.Download(server.BaseUrl + "a.ab", folder.File("a.ab")).SendWebRequest());
        using var get = Done(WebRequest.Get(server.BaseUrl + "a.ab").SendWebRequest());

        Assert.True(failed.isNetworkError);
        Assert.Null(failed.downloadMd5);
        Assert.Null(get.downloadMd5);
    }

    [Fact]
    public void AQueuedDownloadStartsWhenThePreviousCompletesWithTheExpectedMd5()
    {
        using var folder = new TempFolder();
        using var server = new TestHttpServer(TestHttpServer.Answer(200, Payload));

        using var first = WebRequest.Download(server.BaseUrl + "a.ab", folder.File("a.ab"));
        // The second request is queued while the first is still unsent; sending the first is what
        // sets the chain going.
        using var second = WebRequest.Download(server.BaseUrl + "b.ab", folder.File("b.ab")).SendAfter(first, PayloadMd5);
        first.SendWebRequest();
        Done(second);

        Assert.Null(second.error);
        Assert.Equal(PayloadMd5, second.downloadMd5);
        // The recorded order shows that the first file was requested before the second.
        Assert.Equal(["/a.ab", "/b.ab"], server.Requests.Select(r => r.Target));
    }

    [Fact]
    public void AQueuedDownloadStartsAtOnceWhenThePreviousIsAlreadyDone()
    {
        using var folder = new TempFolder();
        using var server = new TestHttpServer(TestHttpServer.Answer(200, Payload));

        using var first = Done(WebRequest.Download(server.BaseUrl + "a.ab", folder.File("a.ab")).SendWebRequest());
        // The previous request has already ended, so no later completion can trigger this one:
        // SendAfter itself has to compare the hash and start it.
        using var second = Done(WebRequest.Download(server.BaseUrl + "b.ab", folder.File("b.ab")).SendAfter(first, PayloadMd5));

        Assert.Equal(PayloadMd5, second.downloadMd5);
    }

    [Fact]
    public void AQueuedDownloadIsNotSentAfterAPreviousThatFailed()
    {
        using var folder = new TempFolder();
        using var server = new TestHttpServer(TestHttpServer.Answer(404, Payload));

        using var first = WebRequest.Download(server.BaseUrl + "a.ab", folder.File("a.ab"));
        var second = WebRequest.Download(server.BaseUrl + "b.ab", folder.File("b.ab")).SendAfter(first, PayloadMd5);
        Done(first.SendWebRequest());

        Done(second);
        Assert.Equal("Request aborted", second.error);
        // With a 404 for the first file, the second request must end without ever reaching the
        // server.
        Assert.Equal(["/a.ab"], server.Requests.Select(r => r.Target));
        Assert.False(File.Exists(folder.File("b.ab")));
    }

    [Fact]
    public void AQueuedDownloadIsAbortedWhenThePreviousHasAnotherMd5()
    {
        using var folder = new TempFolder();
        using var release = new ManualResetEventSlim();
        using var server = new TestHttpServer((request, stream) =>
        {
            // The second body is held back until the test has seen the abort, so it cannot finish first.
            if (request.Target == "/b.ab") release.Wait(TimeSpan.FromSeconds(10));
            TestHttpServer.WriteResponse(stream, 200, Payload, Payload.Length);
        });

        using var first = WebRequest.Download(server.BaseUrl + "a.ab", folder.File("a.ab"));
        // Well formed with its 32 hex digits, but not the hash of the payload, so the first
        // download succeeds and only the comparison fails.
        var second = WebRequest.Download(server.BaseUrl + "b.ab", folder.File("b.ab")).SendAfter(first, "0123456789abcdef0123456789abcdef");
        Done(first.SendWebRequest());

        Done(second);
        // Set after the second request has ended. The handler's 10 second limit frees its thread
        // if the test fails before this point.
        release.Set();
        Assert.Equal(PayloadMd5, first.downloadMd5);
        Assert.Equal("Request aborted", second.error);
        Assert.Null(second.downloadMd5);
        Assert.False(File.Exists(folder.File("b.ab")));
        // An abort must remove the partial file too, not just avoid creating the final one.
        Assert.False(File.Exists(folder.File("b.ab") + WebRequest.PartSuffix));
    }

    [Fact]
    public void FlushingToDiskKeepsTheContentAndSkipsMissingFiles()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("a.ab"), Payload);

        // The missing path must neither throw nor be created, and the existing file must keep its
        // bytes.
        DurableFiles.Flush([folder.File("a.ab"), folder.File("missing.ab")]);

        Assert.Equal(Payload, File.ReadAllBytes(folder.File("a.ab")));
        Assert.False(File.Exists(folder.File("missing.ab")));
    }
}
