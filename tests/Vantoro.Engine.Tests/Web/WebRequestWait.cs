namespace Vantoro.Engine.Tests.Web;

/// <summary>Generous waits for background work; they bound a hang, they do not measure speed.</summary>
public static class WebRequestWait
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static WebRequest Done(WebRequest request)
    {
        Until(() => request.isDone, "the request to finish");
        return request;
    }

    public static void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"Gave up waiting for {what}.");
            Thread.Sleep(2);
        }
    }
}
