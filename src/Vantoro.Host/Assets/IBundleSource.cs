using Vantoro.Engine;

namespace Vantoro.Host.Assets;

/// <summary>Where the asset service reads bundles from: the installed and cached bundle files, or a game folder's sources while developing.</summary>
public interface IBundleSource
{
    /// <summary>Where the bundle <paramref name="abname"/> comes from, as the log names it.</summary>
    string Locate(string abname);

    /// <summary>The bundle opened afresh, or null when it cannot be read.</summary>
    AssetBundle? Open(string abname);
}
