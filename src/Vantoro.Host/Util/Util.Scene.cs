using System.Numerics;
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host;

/// <summary>
/// The scene half of the utility library: find, create, re-parent, place, colour and destroy scene objects and UI
/// elements, and connect UI controls to Lua functions. Most helpers do nothing for a null object or one without
/// the component they need.
/// </summary>
public partial class Util
{
    // ---- finding and creating ----

    /// <summary>The descendant of go at the "/"-separated path subnode, or nil.</summary>
    public static GameObject? Child(GameObject go, string subnode) => Child(Required(go, nameof(go)).transform, subnode);

    public static GameObject? Child(Transform go, string subnode) => Required(go, nameof(go)).Find(subnode ?? "")?.gameObject;

    /// <summary>The same as Util.Child.</summary>
    public static GameObject? GetChild(GameObject _go, string _subnode) => Child(_go, _subnode);

    /// <summary>The object at the path below <paramref name="go"/>'s parent; null at the scene root.</summary>
    public static GameObject? Peer(GameObject go, string subnode) => Peer(Required(go, nameof(go)).transform, subnode);

    public static GameObject? Peer(Transform go, string subnode) => Required(go, nameof(go)).parent?.Find(subnode ?? "")?.gameObject;

    /// <summary>The first <typeparamref name="T"/> on the object at the path below <paramref name="go"/>, or null.</summary>
    public static T? Get<T>(GameObject? go, string subnode) where T : class => go is null ? null : Get<T>(go.transform, subnode);

    public static T? Get<T>(Transform? go, string subnode) where T : class => go?.Find(subnode ?? "")?.GetComponent<T>();

    public static T? Get<T>(Component? go, string subnode) where T : class => go is null ? null : Get<T>(go.transform, subnode);

    /// <summary>Destroys every <typeparamref name="T"/> on the object (at the end of the frame) and adds a new one.</summary>
    public static T? Add<T>(GameObject? go) where T : Component, new()
    {
        if (go is null) return null;
        foreach (var old in go.GetComponents<T>()) EngineObject.Destroy(old);
        return go.AddComponent<T>();
    }

    public static T? Add<T>(Transform? go) where T : Component, new() => go is null ? null : Add<T>(go.gameObject);

    /// <summary>A copy of the template under <paramref name="parent"/>, with the template's own local scale and position.</summary>
    public static GameObject AddChild(Transform parent, GameObject prefab)
    {
        Required(parent, nameof(parent));
        Required(prefab, nameof(prefab));
        // Made under the parent at once, so the copy's first steps (a nested canvas's, say) already see it there.
        var copy = EngineObject.Instantiate(prefab, parent, false);
        copy.transform.localScale = prefab.transform.localScale;
        copy.transform.localPosition = prefab.transform.localPosition;
        return copy;
    }

    public static T? AddChild<T>(Transform parent, GameObject prefab) where T : class => AddChild(parent, prefab).GetComponent<T>();

    /// <summary>A copy of the object, at the root of the scene.</summary>
    public static GameObject Instance(GameObject _obj) => EngineObject.Instantiate(Required(_obj, nameof(_obj)));

    /// <summary>An active object by name or "/"-separated path, or nil (also for an empty name).</summary>
    public static GameObject? FindGameObject(string _name) => string.IsNullOrEmpty(_name) ? null : GameObject.Find(_name);

    /// <summary>Adds an audio listener to the object.</summary>
    public static AudioListener AddAudioListener(GameObject _go) => Required(_go, nameof(_go)).AddComponent<AudioListener>();

    /// <summary>Adds an audio source to the object.</summary>
    public static AudioSource AddAudioSource(GameObject _go) => Required(_go, nameof(_go)).AddComponent<AudioSource>();

    // ---- re-parenting and destroying ----

    /// <summary>Under <paramref name="_father"/> with a reset local placement, or to the scene root keeping the world placement.</summary>
    public static void SetParent(GameObject? _child, GameObject? _father)
    {
        if (_child is null) return;
        if (_father is null)
        {
            _child.transform.SetParent(null, true);
            return;
        }
        var t = _child.transform;
        t.SetParent(_father.transform);
        t.localPosition = Vector3.Zero;
        t.localScale = Vector3.One;
        t.localEulerAngles = Vector3.Zero;
    }

    /// <summary>Moves a UI object under _father keeping its world placement, then resets its local scale and position.</summary>
    public static void SetUIParent(GameObject? _child, GameObject? _father)
    {
        if (_child is null || _father is null) return;
        var rect = _child.transform as RectTransform
            ?? throw new ArgumentException($"SetUIParent: '{_child.name}' has no UI rectangle.", nameof(_child));
        rect.SetParent(_father.transform, true);
        rect.localScale = Vector3.One;
        rect.localPosition = Vector3.Zero;
    }

    /// <summary>Destroys every child, last child first (at the end of the frame).</summary>
    public static void ClearChild(Transform? go)
    {
        if (go is null) return;
        for (int i = go.childCount - 1; i >= 0; i--) EngineObject.Destroy(go.GetChild(i).gameObject);
    }

    /// <summary>Destroys every child, first child first (at the end of the frame).</summary>
    public static void DestroyAllChild(GameObject? _obj)
    {
        if (_obj is null) return;
        var t = _obj.transform;
        for (int i = 0; i < t.childCount; i++) EngineObject.Destroy(t.GetChild(i).gameObject);
    }

    /// <summary>Destroys the object after _time seconds.</summary>
    public static void DestroyDelay(GameObject? _obj, float _time)
    {
        if (_obj is not null) EngineObject.Destroy(_obj, _time);
    }

    // ---- placing ----

    /// <summary>Sets the world position.</summary>
    public static void SetPosition(GameObject? _go, float _x, float _y, float _z)
    {
        if (_go is not null) _go.transform.position = new Vector3(_x, _y, _z);
    }

    /// <summary>Sets the position relative to the parent.</summary>
    public static void SetLocalPosition(GameObject? _go, float _x, float _y, float _z)
    {
        if (_go is not null) _go.transform.localPosition = new Vector3(_x, _y, _z);
    }

    /// <summary>Sets the world rotation as Euler angles in degrees.</summary>
    public static void SetEulerAngles(GameObject? _go, float _x, float _y, float _z)
    {
        if (_go is not null) _go.transform.eulerAngles = new Vector3(_x, _y, _z);
    }

    /// <summary>Sets the rotation relative to the parent as Euler angles in degrees.</summary>
    public static void SetLocalEulerAngles(GameObject? _go, float _x, float _y, float _z)
    {
        if (_go is not null) _go.transform.localEulerAngles = new Vector3(_x, _y, _z);
    }

    /// <summary>Sets the scale relative to the parent.</summary>
    public static void SetLocalScale(GameObject? _go, float _x, float _y, float _z)
    {
        if (_go is not null) _go.transform.localScale = new Vector3(_x, _y, _z);
    }

    /// <summary>Sets a UI object's position relative to its anchors, with depth.</summary>
    public static void SetUIAnchoredPosition3D(GameObject? _go, float _x, float _y, float _z)
    {
        if (Rect(_go) is { } rect) rect.anchoredPosition3D = new Vector3(_x, _y, _z);
    }

    /// <summary>Sets a UI object's position relative to its anchors.</summary>
    public static void SetUIAnchorPos(GameObject? _go, float _x, float _y)
    {
        if (Rect(_go) is { } rect) rect.anchoredPosition = new Vector2(_x, _y);
    }

    /// <summary>Sets the pivot, each value clamped to 0..1.</summary>
    public static void SetUIPivot(GameObject? _go, float _x, float _y)
    {
        if (Rect(_go) is { } rect) rect.pivot = Clamp01(_x, _y);
    }

    /// <summary>Sets the upper-right anchor, each value clamped to 0..1.</summary>
    public static void SetUIAnchorMax(GameObject? _go, float _x, float _y)
    {
        if (Rect(_go) is { } rect) rect.anchorMax = Clamp01(_x, _y);
    }

    /// <summary>Sets the lower-left anchor, each value clamped to 0..1.</summary>
    public static void SetUIAnchorMin(GameObject? _go, float _x, float _y)
    {
        if (Rect(_go) is { } rect) rect.anchorMin = Clamp01(_x, _y);
    }

    /// <summary>Sets the size relative to the anchors (the size delta), unclamped.</summary>
    public static void SetUISize(GameObject? _go, float _x, float _y)
    {
        if (Rect(_go) is { } rect) rect.sizeDelta = new Vector2(_x, _y);
    }

    // ---- appearance ----

    /// <summary>Sets the colour of the object's image or text; a component above 1 is read as 0..255.</summary>
    public static void SetColor(GameObject? _child, float _r, float _g, float _b, float _a)
    {
        if (_child?.GetComponent<Graphic>() is not { } graphic) return;
        graphic.color = new Color(Channel(_r), Channel(_g), Channel(_b), Channel(_a));
    }

    /// <summary>A filled image's fill amount, or a plain image's width as <paramref name="_width"/> × <paramref name="_current"/>.</summary>
    public static void SetUIProgress(GameObject? _child, float _current, int _width)
    {
        if (_child?.GetComponent<Image>() is not { } image) return;
        if (image.type == Image.Type.Filled)
        {
            image.fillAmount = _current;
            return;
        }
        SetUISize(_child, _width * _current, (int)image.rectTransform.rect.height);
    }

    /// <summary>Sets the text of the object's text component (nil: empty).</summary>
    public static void SetText(GameObject? _go, string _s)
    {
        if (_go?.GetComponent<Text>() is { } text) text.text = _s ?? "";
    }

    /// <summary>Gives the object's canvas a sorting order of its own.</summary>
    public static void SetCanvasSortingOrder(GameObject? _go, int _order)
    {
        if (_go?.GetComponent<Canvas>() is not { } canvas) return;
        canvas.overrideSorting = true;
        canvas.sortingOrder = _order;
    }

    // ---- change events ----

    /// <summary>
    /// Connects the object's slider, else its toggle, else its input field and (also) its scroll view to
    /// <paramref name="func"/>(control, <paramref name="id"/>, new value). An object with none of them gets nothing.
    /// </summary>
    public static void AddChangeEvent(EngineObject go, int id, LuaFunction func)
    {
        var target = ObjectOf(go);
        ArgumentNullException.ThrowIfNull(func);
        if (target.GetComponent<Slider>() is { } slider)
        {
            slider.onValueChanged.AddListener(value => Call(func, slider, id, value));
            return;
        }
        if (target.GetComponent<Toggle>() is { } toggle)
        {
            toggle.onValueChanged.AddListener(isOn => Call(func, toggle, id, isOn));
            return;
        }
        if (target.GetComponent<InputField>() is { } input)
            input.onValueChanged.AddListener(text => Call(func, input, id, text));
        if (target.GetComponent<ScrollRect>() is { } scroll)
            scroll.onValueChanged.AddListener(position => Call(func, scroll, id, position));
    }

    /// <summary>Calls <paramref name="func"/>(input field, text) each time editing of the object's input field ends.</summary>
    public static void AddEditEndEvent(GameObject? go, LuaFunction func)
    {
        if (go?.GetComponent<InputField>() is not { } input) return;
        ArgumentNullException.ThrowIfNull(func);
        input.onEndEdit.AddListener(text =>
        {
            if (func.IsAlive) func.Call(input, text);
        });
    }

    private static void Call<TControl, TValue>(LuaFunction func, TControl control, int id, TValue value)
    {
        if (func.IsAlive) func.Call(control, id, value);
    }

    private static GameObject ObjectOf(EngineObject? go) => go switch
    {
        GameObject g => g,
        Component c => c.gameObject,
        null => throw new ArgumentNullException(nameof(go)),
        _ => throw new ArgumentException($"{go.GetType().Name} '{go.name}' is not a scene object or a component.", nameof(go)),
    };

    private static RectTransform? Rect(GameObject? go) => go?.transform as RectTransform;

    private static Vector2 Clamp01(float x, float y) => new(Math.Clamp(x, 0f, 1f), Math.Clamp(y, 0f, 1f));

    private static float Channel(float value) => value > 1f ? value / 255f : value;

    private static T Required<T>(T? value, string name) where T : class => value ?? throw new ArgumentNullException(name);
}
