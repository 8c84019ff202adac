using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Vantoro.Engine;
using Vantoro.Lua;

namespace Vantoro.Host.Ui.Links;

/// <summary>
/// A text whose link tags (<c>&lt;a href=target&gt;words&lt;/a&gt;</c>) are drawn as blue words; a tap on a link's words
/// calls <see cref="onHrefClick"/> with its target. A tag the pattern does not take (no closing tag, a target with a
/// space or '&gt;') is drawn as it stands, with one warning per text.
/// </summary>
public class HyperlinkText : Text, IPointerClickHandler
{
    private const string LinkColorOpen = "<color=blue>";
    private const string LinkColorClose = "</color>";

    // Shared scratch of every instance: meshes are built on the main thread only.
    private static readonly StringBuilder s_TextBuilder = new();
    private static readonly Regex s_HrefRegex = new(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline | RegexOptions.CultureInvariant);

    [NonSerialized] private string m_OutputText = "";
    [NonSerialized] private readonly List<HyperlinkInfo> m_HrefInfos = new();
    [NonSerialized] private LuaFunction? m_OnHrefClick;
    [NonSerialized] private string? m_WarnedText;

    /// <summary>Called with the target of a tapped link; setting another function releases the one before.</summary>
    public LuaFunction? onHrefClick
    {
        get => m_OnHrefClick;
        set
        {
            if (!ReferenceEquals(m_OnHrefClick, value)) m_OnHrefClick?.Dispose();
            m_OnHrefClick = value;
        }
    }

    /// <summary>The text as drawn: link tags replaced by colour tags.</summary>
    public string OutputText => m_OutputText;

    /// <summary>The links of the current text, in text order, with the boxes of the last mesh.</summary>
    public IReadOnlyList<HyperlinkInfo> HrefInfos => m_HrefInfos;

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        m_OutputText = GetOutputText(text);
    }

    public string GetOutputText(string text)
    {
        s_TextBuilder.Clear();
        m_HrefInfos.Clear();
        int p = 0;
        foreach (Match match in s_HrefRegex.Matches(text))
        {
            AppendChecked(text, p, match.Index - p);
            s_TextBuilder.Append(LinkColorOpen);
            var words = match.Groups[2];
            m_HrefInfos.Add(new HyperlinkInfo
            {
                startIndex = s_TextBuilder.Length * 4,
                endIndex = (s_TextBuilder.Length + words.Length) * 4 - 1,
                name = match.Groups[1].Value,
            });
            s_TextBuilder.Append(words.Value).Append(LinkColorClose);
            p = match.Index + match.Length;
        }
        AppendChecked(text, p, text.Length - p);
        return s_TextBuilder.ToString();
    }

    // Plain text between links; an opening tag left in it is one the pattern refused.
    private void AppendChecked(string text, int start, int length)
    {
        if (length <= 0) return;
        s_TextBuilder.Append(text, start, length);
        if (text.AsSpan(start, length).IndexOf("<a href=", StringComparison.Ordinal) < 0 || m_WarnedText == text) return;
        m_WarnedText = text;
        Util.LogWarning($"HyperlinkText '{name}': a link tag without a closing </a>, or with a space or '>' in its target, is shown as text");
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var own = m_Text;
        m_Text = m_OutputText;
        try { base.OnPopulateMesh(vh); }
        finally { m_Text = own; }

        int count = vh.currentVertCount;
        var vertex = new UIVertex();
        foreach (var info in m_HrefInfos)
        {
            info.boxes.Clear();
            if (info.startIndex >= count) continue;
            vh.PopulateUIVertex(ref vertex, info.startIndex);
            Vector2 min = Flat(vertex.position), max = min;
            for (int i = info.startIndex; i < info.endIndex && i < count; i++)
            {
                vh.PopulateUIVertex(ref vertex, i);
                var pos = Flat(vertex.position);
                if (pos.X < min.X)
                {
                    info.boxes.Add(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
                    min = max = pos;
                }
                else
                {
                    min = Vector2.Min(min, pos);
                    max = Vector2.Max(max, pos);
                }
            }
            info.boxes.Add(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, eventData.position, eventData.pressEventCamera, out var local)) return;
        ClickAt(local);
    }

    /// <summary>The tap at a screen position, for scripts that have no pointer event.</summary>
    public void OnPointerClick(Vector2 screenPosition)
    {
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPosition, null, out var local)) ClickAt(local);
    }

    private void ClickAt(Vector2 local)
    {
        foreach (var info in m_HrefInfos)
            foreach (var box in info.boxes)
            {
                if (!box.Contains(local)) continue;
                if (m_OnHrefClick is { IsAlive: true } f) f.Call(info.name);
                return;
            }
    }

    protected override void OnDestroy() => onHrefClick = null;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
