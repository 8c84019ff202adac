/*
 * Tracks member toggles and enforces the single choice together with Toggle.Set. A toggle that
 * turns on calls TurnOthersOff, and one asked to turn off checks allowSwitchOff, IsActiveMember
 * and HasOtherOn first. Toggles register when enabled and leave when disabled, so only registered
 * ones are considered.
 */
namespace Vantoro.Engine;

/// <summary>Keeps at most one of its toggles on; with <see cref="allowSwitchOff"/> false the one that is on stays on until another is turned on.</summary>
public sealed class ToggleGroup : Behaviour
{
    [NonSerialized] private readonly List<Toggle> _toggles = new();

    [SerializeField] public bool allowSwitchOff { get; set; }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.isOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in _toggles.ToArray()) if (t.isOn) yield return t;
    }

    /// <summary>Turns every toggle off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        // Toggle.Set refuses to turn off the last toggle that is on while this flag is false, so
        // it is lifted for the loop and then restored.
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            // Listeners may register or unregister toggles, so the loop walks a copy.
            foreach (var t in _toggles.ToArray())
                if (sendCallback) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
        }
        finally { allowSwitchOff = old; }
    }

    internal void Register(Toggle toggle)
    {
        if (_toggles.Contains(toggle)) return;
        _toggles.Add(toggle);
        // The newcomer wins: joining while on turns the others off, with callbacks.
        if (toggle.isOn) TurnOthersOff(toggle, true);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool IsActiveMember(Toggle toggle) => _toggles.Contains(toggle);

    internal bool HasOtherOn(Toggle toggle)
    {
        foreach (var t in _toggles) if (t != toggle && t.isOn) return true;
        return false;
    }

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
                if (t != on)
                {
                    if (notify) t.isOn = false;
                    else t.SetIsOnWithoutNotify(false);
                }
        }
        finally { allowSwitchOff = old; }
    }
}
