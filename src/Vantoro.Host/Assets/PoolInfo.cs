using Vantoro.Engine;

namespace Vantoro.Host.Assets;

/// <summary>An authored description of a scene-object pool, kept in templates; the host itself does not read it.</summary>
[Serializable]
public class PoolInfo
{
    public string poolName = "";
    public GameObject? prefab;
    public int poolSize;
    public bool fixedSize;
}
