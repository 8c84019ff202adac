namespace Vantoro.Host.Update;

/// <summary>One file of an update list: its name in the version file, its cache path, and the MD5 and size the signed version file gives.</summary>
public sealed record DownloadItem(string Name, string Url, string Target, string Md5, ulong? Size)
{
    /// <summary>
    /// Where the download is written before it is checked and moved onto <see cref="Target"/>. The name carries the
    /// expected MD5, so the partial bytes of an interrupted attempt (this name + ".part") are resumed only for the
    /// same content, and a version file that changes the file leaves them to be deleted.
    /// </summary>
    public string DownloadPath => Target + "." + Md5 + DownloadPipeline.DownloadSuffix;
}
