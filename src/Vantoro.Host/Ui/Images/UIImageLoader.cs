using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Host.Assets;
using Vantoro.Host.LuaHost;
using Vantoro.Host.Update;

namespace Vantoro.Host.Ui;

/// <summary>
/// Shows the texture at an asset path in its object's raw image. While the texture's bundle is still to come with
/// the background patch set, it shows the stand-in of the same file name from the patch bundle and swaps the real
/// texture in when the patch event of that bundle runs.
/// </summary>
public sealed class UIImageLoader : Behaviour
{
    [SerializeField] private string? m_Source;
    [NonSerialized] private AssetManager? m_Asset;
    [NonSerialized] private GameManager? m_Game;
    [NonSerialized] private RawImage? m_Image;
    [NonSerialized] private bool m_IsStart;
    // A template's source loads when the copy starts.
    [NonSerialized] private bool m_IsDirty = true;
    [NonSerialized] private string? m_EventName;

    /// <summary>The texture's asset path (as UI/Icons/hero01.png); setting it reloads once started.</summary>
    public string? source
    {
        get => m_Source;
        set
        {
            m_Source = value;
            SetDirty();
        }
    }

    /// <summary>The bundle whose patch event this loader waits for, or null.</summary>
    public string? WaitingFor => m_EventName;

    /// <summary>Marks a reload; a started loader reloads at once.</summary>
    public void SetDirty()
    {
        m_IsDirty = true;
        if (m_IsStart) Rebuild();
    }

    protected override void Start()
    {
        m_Asset = LuaHelper.GetAssetManager() as AssetManager;
        m_Game = LuaHelper.GetGameManager() as GameManager;
        m_Image = GetComponent<RawImage>();
        m_IsStart = true;
        if (m_IsDirty) Rebuild();
    }

    private void Rebuild()
    {
        m_IsDirty = false;
        if (m_Asset is not { IsDestroyed: false } assets || m_Source is null) return;
        // A path no asset config key covers is logged once by the name rule; it gets the stand-in and waits for nothing.
        var bundle = assets.GetAssetBundleName(m_Source);
        var texture = bundle is null ? null : assets.LoadAsset<Texture2D>(m_Source);
        if (texture is null)
        {
            texture = assets.LoadAsset<Texture2D>(AppConst.PatchAsset, Path.GetFileNameWithoutExtension(m_Source));
            Unsubscribe();
            if (bundle is not null && m_Game is { IsDestroyed: false } game)
            {
                m_EventName = bundle;
                game.AddPatchEvent(bundle, OnLoadComplete);
            }
        }
        Show(texture);
    }

    private void OnLoadComplete()
    {
        if (m_Asset is { IsDestroyed: false } assets && m_Source is not null) Show(assets.LoadAsset<Texture2D>(m_Source));
        Unsubscribe();
    }

    private void Show(Texture2D? texture)
    {
        if (m_Image is { IsDestroyed: false } image) image.texture = texture;
    }

    private void Unsubscribe()
    {
        if (m_EventName is null) return;
        if (m_Game is { IsDestroyed: false } game) game.RemovePatchEvent(m_EventName, OnLoadComplete);
        m_EventName = null;
    }

    protected override void OnDestroy() => Unsubscribe();
}
