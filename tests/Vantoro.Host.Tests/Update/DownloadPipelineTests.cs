/*
 * Drives DownloadPipeline directly against the dev server, without starting an update or stepping
 * the scene. Publish turns a set of files into download items, faults on the server hold or fail
 * chosen answers, and Until polls in real time while the requests run. Take(i) gives the request
 * for the item at that place in the list.
 */
using Vantoro.DevServer.Resources;
using Vantoro.Host.Update;

namespace Vantoro.Host.Tests.Update;

/// <summary>Several requests in flight, taken in list order; the first failure aborts everything behind it.</summary>
public class DownloadPipelineTests : IDisposable
{
    private readonly UpdateScene mScene = new();

    public void Dispose() => mScene.Dispose();

    /// <summary>
    /// Items keep the order of the dictionary, which the tests rely on when they index them. The
    /// cache folder is created here because the item paths point into it.
    /// </summary>
    private DownloadItem[] Publish(Dictionary<string, byte[]> files)
    {
        mScene.Publish(files);
        Directory.CreateDirectory(mScene.CacheFolder);
        return files.Select(f => new DownloadItem(f.Key, mScene.Server.BaseAddress + "remote/" + mScene.Os + "/" + f.Key, mScene.CacheFile(f.Key),
            UpdateScene.Md5(f.Value), (ulong)f.Value.Length)).ToArray();
    }

    /// <summary>
    /// Checks the condition before the deadline, so one that already holds returns at once; after
    /// 10 seconds it gives up and returns false.
    /// </summary>
    private static bool Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(2);
        }
        return true;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void No_more_than_the_set_number_of_requests_are_in_flight(int concurrency)
    {
        var items = Publish(UpdateScene.Files(100, 100, 100, 100, 100, 100));
        mScene.Server.SetFault(mScene.RemotePath("*"), new ResourceFault { Delay = TimeSpan.FromSeconds(30) });
        using var pipeline = new DownloadPipeline(items, concurrency);

        Assert.True(Until(() => mScene.Server.Requests.Count == concurrency));
        // Leaves time for a surplus request to reach the server before the count is checked again.
        Thread.Sleep(300);

        // None has finished (the server holds every answer), so none more was started.
        Assert.Equal(items.Take(concurrency).Select(i => mScene.RemotePath(i.Name)), mScene.Server.Requests.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_first_failure_aborts_the_files_behind_it_and_leaves_those_before_it()
    {
        var items = Publish(UpdateScene.Files(100, 100, 100, 100, 100, 100, 100, 100));
        // f0.ab answers after f1.ab has failed, so it is still in flight at that moment and must
        // survive.
        mScene.Server.SetFault(mScene.RemotePath("f0.ab"), new ResourceFault { Delay = TimeSpan.FromMilliseconds(300) });
        mScene.Server.SetFault(mScene.RemotePath("f1.ab"), new ResourceFault { Status = 500 });
        foreach (var held in new[] { "f2.ab", "f3.ab" }) mScene.Server.SetFault(mScene.RemotePath(held), new ResourceFault { Delay = TimeSpan.FromSeconds(30) });
        using var pipeline = new DownloadPipeline(items, 4);

        var first = pipeline.Take(0);
        var failed = pipeline.Take(1);
        // f2.ab and f3.ab are held for 30 seconds, longer than Until waits, so they can be done in
        // time only by being aborted.
        Assert.True(Until(() => first.isDone && failed.isDone && pipeline.Take(2).isDone && pipeline.Take(3).isDone));

        Assert.Null(first.error);
        Assert.True(failed.isHttpError);
        Assert.Equal("Request aborted", pipeline.Take(2).error);
        Assert.Equal("Request aborted", pipeline.Take(3).error);
        Assert.DoesNotContain(mScene.Server.Requests, p => p.EndsWith("f4.ab", StringComparison.Ordinal) || p.EndsWith("f7.ab", StringComparison.Ordinal));
        // Item 4 was not started before the failure, so there is no request to hand out.
        Assert.Throws<InvalidOperationException>(() => pipeline.Take(4));
    }
}
