/*
 * Tests that a GET also reads local files, given as a plain path or as a file address, and reports
 * them through the same properties as an HTTP answer. A readable file ends with code 200 and full
 * progress; one that cannot be read ends as a network error with code 0, no data and the path in
 * the message.
 */
using static Vantoro.Engine.Tests.Web.WebRequestWait;

namespace Vantoro.Engine.Tests.Web;

public class WebRequestFileTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReadsAFileByPathOrFileAddress(bool asFileAddress)
    {
        using var folder = new TempFolder();
        // The space and the # must be escaped in the address form, since a bare # would begin a
        // fragment and cut the name short.
        var path = folder.File("version 1 #.txt");
        File.WriteAllText(path, "index.ab|abc|12\n");
        var url = asFileAddress ? new Uri(path).AbsoluteUri : path;

        using var request = Done(WebRequest.Get(url).SendWebRequest());

        Assert.False(request.isNetworkError);
        Assert.False(request.isHttpError);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("index.ab|abc|12\n", request.text);
        Assert.Equal(request.data.Length, request.downloadedBytes);
        Assert.Equal(1f, request.downloadProgress);
    }

    [Theory]
    [InlineData(false, "missing.txt")]
    [InlineData(true, "missing.txt")]
    [InlineData(false, "")]
    public void UnreadableFileIsANetworkError(bool asFileAddress, string name)
    {
        using var folder = new TempFolder();
        // An empty name selects the folder itself: a path that exists but cannot be read as a
        // file.
        var path = name == "" ? folder.Path : folder.File(name);
        var url = asFileAddress ? new Uri(path).AbsoluteUri : path;

        using var request = Done(WebRequest.Get(url).SendWebRequest());

        Assert.True(request.isNetworkError);
        Assert.False(request.isHttpError);
        Assert.Equal(0, request.responseCode);
        Assert.Contains(path, request.error);
        Assert.Empty(request.data);
    }
}
