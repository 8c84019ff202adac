namespace Vantoro.Host.Assets;

/// <summary>
/// The asset-path → bundle-name rule over the asset config (folder key "UI" or "Art/Role" → mode 1, 2 or 3).
/// The resource build names bundles with it and the asset service finds them with it, so both always agree.
/// </summary>
public static class AssetBundleNames
{
    /// <summary>The bundle holding <paramref name="path"/> ("UI/Login/LoginPanel.png" → "ui_login.ab"), or null when no key covers it.</summary>
    public static string? Resolve(IReadOnlyDictionary<string, int> modes, string path)
    {
        var segments = path.Split('/');
        string? baseName = null;
        if (modes.TryGetValue(segments[0], out int mode))
        {
            baseName = mode switch
            {
                1 => segments[0],
                2 => PathBeforeFirstDot(path),
                3 when segments.Length > 1 => segments[0] + "_" + segments[1],
                _ => null,
            };
        }
        else if (segments.Length >= 3 && modes.TryGetValue(segments[0] + "/" + segments[1], out mode))
        {
            baseName = mode switch
            {
                1 => segments[0] + "_" + segments[1],
                2 => PathBeforeFirstDot(path),
                3 => segments[0] + "_" + segments[1] + "_" + segments[2],
                _ => null,
            };
        }
        return baseName is null ? null : baseName.ToLowerInvariant() + ".ab";
    }

    private static string PathBeforeFirstDot(string path)
    {
        int dot = path.IndexOf('.');
        return (dot < 0 ? path : path[..dot]).Replace('/', '_');
    }
}
