/*
 * Carries sample values through the template serializer, which saves the public fields and the
 * private one marked [SerializeField] but leaves out cache and onClick.
 */
using System.Numerics;

namespace Vantoro.Engine.Tests.Templates;

/// <summary>A component with a field of every kind templates hold.</summary>
public sealed class TemplatePanel : Behaviour
{
    public int count;
    public float speed;
    public string title = "";
    public bool visible;
    public TemplateMood mood;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public List<int> levels = new();
    public string[] tags = [];
    public TemplateStat[] stats = [];
    public GameObject? target;
    public TemplateLabel? label;
    public Texture2D? icon;
    public Sprite? badge;
    [SerializeField] private int secret;
    [NonSerialized] public int cache;
    public Action? onClick;

    /// <summary>
    /// Lets the tests set and read the private field directly.
    /// </summary>
    public int Secret { get => secret; set => secret = value; }
}
