/*
 * Drives web requests from coroutines inside a headless engine. A Loader component runs one of two
 * coroutines, which leaves its outcome in Text or Error, while StepUntil advances frames until one
 * of them is set. Both ways of waiting are covered: polling isDone once per frame and yielding the
 * request itself.
 */
using System.Collections;

namespace Vantoro.Engine.Tests.Web;

public class WebRequestTaskTests
{
    private sealed class Loader : Behaviour
    {
        /// <summary>
        /// Null until the coroutine ends; the tests treat the first non-null value of Text or Error
        /// as the end of the task.
        /// </summary>
        public string? Text;
        public string? Error;
        public readonly List<float> Progress = new();

        public IEnumerator Load(string url)
        {
            using var request = WebRequest.Get(url);
            request.SendWebRequest();
            while (!request.isDone)
            {
                // Sampled once for each frame spent waiting. A request that is done at the first
                // check leaves the list empty, and the range assertion then passes trivially.
                Progress.Add(request.downloadProgress);
                yield return null;
            }
            if (request.isNetworkError || request.isHttpError) Error = request.error;
            else Text = request.text;
        }

        public IEnumerator LoadByYield(string url)
        {
            using var request = WebRequest.Get(url);
            // SendWebRequest is not called here: yielding the request has to send it as well as
            // wait for it.
            yield return request;
            Text = request.text;
        }
    }

    public static TheoryData<bool> Modes => new() { false, true };

    [Theory]
    [MemberData(nameof(Modes))]
    public void TaskWaitsForTheRequestAcrossFrames(bool yieldTheRequest)
    {
        using var folder = new TempFolder();
        using var server = new TestHttpServer(TestHttpServer.Answer(200, "version=2"u8.ToArray()));
        using var engine = Engine.CreateHeadless(new EngineOptions { PersistentDataPath = folder.Path, ConsoleLog = false });
        var loader = new GameObject("loader").AddComponent<Loader>();
        var url = server.BaseUrl + "version.txt?r=1";

        loader.StartCoroutine(yieldTheRequest ? loader.LoadByYield(url) : loader.Load(url));
        StepUntil(engine, () => loader.Text != null || loader.Error != null);

        Assert.Null(loader.Error);
        Assert.Equal("version=2", loader.Text);
        Assert.All(loader.Progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Single(server.Requests);
    }

    [Fact]
    public void TaskSeesAMissingFileAsAnError()
    {
        using var folder = new TempFolder();
        using var engine = Engine.CreateHeadless(new EngineOptions { PersistentDataPath = folder.Path, ConsoleLog = false });
        var loader = new GameObject("loader").AddComponent<Loader>();

        // The file is not created, so the file address leads nowhere, and the failure must arrive
        // through Error, not as an exception.
        loader.StartCoroutine(loader.Load(new Uri(folder.File("Setting.xml")).AbsoluteUri));
        StepUntil(engine, () => loader.Error != null || loader.Text != null);

        Assert.Contains("Setting.xml", loader.Error);
    }

    // Frames run on a manual clock; the short sleep only lets the background request make progress.
    private static void StepUntil(Engine engine, Func<bool> condition)
    {
        WebRequestWait.Until(() =>
        {
            // The condition itself moves the engine, so each check by Until plays one frame first.
            // Without this step the coroutine would not advance.
            engine.Step(1f / 60f);
            Thread.Sleep(1);
            return condition();
        }, "the task to end");
    }
}
