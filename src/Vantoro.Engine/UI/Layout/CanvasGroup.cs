namespace Vantoro.Engine;

/// <summary>
/// Fades and blocks a whole subtree: <see cref="alpha"/> multiplies the colours of every graphic below (nested
/// groups multiply), <see cref="interactable"/> false disables the controls below, <see cref="blocksRaycasts"/>
/// false lets pointer rays pass through them. <see cref="ignoreParentGroups"/> makes this group the outermost.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    [SerializeField]
    public float alpha { get => _alpha; set { _alpha = Math.Clamp(value, 0f, 1f); UiChanges.Mark(); } }

    [SerializeField] public bool interactable { get; set; } = true;
    [SerializeField] public bool blocksRaycasts { get; set; } = true;

    [SerializeField]
    public bool ignoreParentGroups { get => _ignoreParentGroups; set { _ignoreParentGroups = value; UiChanges.Mark(); } }
    private bool _ignoreParentGroups;

    /// <summary>False when this object or an ancestor has an enabled group that is not interactable (up to a group that ignores its parents).</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            if (!t.gameObject.TryGetComponent<CanvasGroup>(out var g) || !g.isActiveAndEnabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}
