using System.Numerics;
using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// Draws textured triangles through raylib's batch in engine screen space: pixels with (0, 0) at the
/// bottom-left corner and y up. Consecutive primitives with the same texture and clip share one draw call;
/// a clip change flushes and sets the scissor. Use between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.
/// Everything goes out as quads (a lone triangle as a quad with a repeated corner), the one primitive raylib's
/// batch keeps its texture for when textures alternate. Masks by shape use the stencil buffer, cleared each frame.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    private uint _texture = uint.MaxValue;
    private bool _open, _inFrame;
    private Rect? _clip;
    private long _lastColor = -1;
    private int _width, _height;
    private int _stencil;
    private DrawMaskStep _maskStep;
    private Shader? _inkOnly;

    // Drawn into the stencil, a mask's triangles count only where they leave ink.
    private const string InkOnlyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a < 0.01) discard;
            finalColor = c;
        }
        """;
    private float _scaleX = 1f, _scaleY = 1f;

    public TextureCache Textures { get; } = new();
    public FontAtlasCache Fonts { get; } = new();

    /// <summary>Raylib's 1×1 white texture, for untextured shapes.</summary>
    public static uint WhiteTexture => Rlgl.GetTextureIdDefault();

    /// <summary>Texture or clip changes this frame (each starts a draw call), for diagnostics.</summary>
    public int StateChanges { get; private set; }

    /// <summary>Vertices sent this frame.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Sets a y-up pixel projection over the window; call after raylib's BeginDrawing.</summary>
    public void BeginFrame(int width, int height)
    {
        if (_inFrame) EndFrame();
        _inFrame = true;
        _width = width;
        _height = height;
        int renderWidth = RL.GetRenderWidth(), renderHeight = RL.GetRenderHeight();
        _scaleX = width > 0 && renderWidth > 0 ? (float)renderWidth / width : 1f;
        _scaleY = height > 0 && renderHeight > 0 ? (float)renderHeight / height : 1f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // UI meshes come in either winding once y points up.
        Rlgl.DisableBackfaceCulling();
        _texture = uint.MaxValue;
        _clip = null;
        _lastColor = -1;
        StateChanges = 0;
        VertexCount = 0;
        GlStencil.Mask(0xFF);
        GlStencil.ClearValue(0);
        GlStencil.Clear(GlStencil.StencilBufferBit);
        _stencil = 0;
        _maskStep = DrawMaskStep.None;
    }

    /// <summary>Flushes, removes the clip and restores raylib's projection.</summary>
    public void EndFrame()
    {
        if (!_inFrame) return;
        Close();
        Rlgl.DrawRenderBatchActive();
        SetStencil(0, DrawMaskStep.None);
        if (_clip.HasValue) Rlgl.DisableScissorTest();
        _clip = null;
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Textures.EndFrame();
        Fonts.EndFrame();
        _inFrame = false;
    }

    /// <summary>Limits drawing to a screen rectangle (engine pixels, y up); null draws everywhere.</summary>
    public void SetClip(Rect? clip)
    {
        if (clip == _clip) return;
        Close();
        Rlgl.DrawRenderBatchActive();
        _clip = clip;
        StateChanges++;
        if (clip is not { } r)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        // A pixel is inside when its centre is, the rule triangles are drawn by: a clip at a fractional edge keeps
        // exactly the pixels a rectangle of its size would cover.
        int x0 = PixelEdge(Math.Max(0, r.xMin) * _scaleX), y0 = PixelEdge(Math.Max(0, r.yMin) * _scaleY);
        int x1 = PixelEdge(Math.Min(_width, r.xMax) * _scaleX), y1 = PixelEdge(Math.Min(_height, r.yMax) * _scaleY);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static int PixelEdge(float v) => (int)MathF.Ceiling(v - 0.5f);

    /// <summary>
    /// Sets how the following drawing uses the stencil: at a level above 0 only where the stencil holds that level;
    /// <see cref="DrawMaskStep.Push"/> and <see cref="DrawMaskStep.Pop"/> draw no colour and raise or lower the
    /// stencil where their triangles leave ink (see <see cref="DrawMaskStep"/>).
    /// </summary>
    public void SetStencil(int level, DrawMaskStep step)
    {
        if (level == _stencil && step == _maskStep) return;
        Close();
        Rlgl.DrawRenderBatchActive();
        StateChanges++;
        bool shape = step != DrawMaskStep.None;
        if (shape != (_maskStep != DrawMaskStep.None))
        {
            GlStencil.ColorMask(!shape, !shape, !shape, !shape);
            if (shape) RL.BeginShaderMode(InkOnly());
            else RL.EndShaderMode();
        }
        _stencil = level;
        _maskStep = step;
        if (level <= 0 && !shape)
        {
            GlStencil.Disable(GlStencil.StencilTest);
            return;
        }
        GlStencil.Enable(GlStencil.StencilTest);
        GlStencil.Func(GlStencil.Equal, step == DrawMaskStep.Push ? level - 1 : level, 0xFF);
        GlStencil.Op(GlStencil.Keep, GlStencil.Keep, step switch
        {
            DrawMaskStep.Push => GlStencil.Incr,
            DrawMaskStep.Pop => GlStencil.Decr,
            _ => GlStencil.Keep,
        });
    }

    private Shader InkOnly() => _inkOnly ??= RL.LoadShaderFromMemory(null, InkOnlyFragment);

    /// <summary>Draws quads: every four vertices in order round one quad.</summary>
    public void DrawQuads(uint texture, ReadOnlySpan<RenderVertex> vertices)
    {
        Open(texture);
        int count = vertices.Length & ~3;
        for (int i = 0; i < count; i++) Emit(vertices[i]);
        VertexCount += count;
    }

    /// <summary>Draws an indexed triangle list; indices outside <paramref name="vertices"/> end the call.</summary>
    public void DrawTriangles(uint texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices)
    {
        Open(texture);
        int count = indices.Length - indices.Length % 3;
        for (int i = 0; i < count; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) break;
            Emit(vertices[a]);
            Emit(vertices[b]);
            Emit(vertices[c]);
            Emit(vertices[c]);
            VertexCount += 4;
        }
    }

    /// <summary>One axis-aligned rectangle of one colour and the whole of a texture.</summary>
    public void DrawRect(uint texture, Rect rect, Color color)
    {
        Span<RenderVertex> quad =
        [
            new(new Vector2(rect.xMin, rect.yMin), new Vector2(0, 0), color),
            new(new Vector2(rect.xMax, rect.yMin), new Vector2(1, 0), color),
            new(new Vector2(rect.xMax, rect.yMax), new Vector2(1, 1), color),
            new(new Vector2(rect.xMin, rect.yMax), new Vector2(0, 1), color),
        ];
        DrawQuads(texture, quad);
    }

    /// <summary>
    /// Draws a frame's UI draw list in order: each batch with its texture (white when untextured, the font's atlas
    /// pages for text) and clip. Batches whose texture was destroyed draw nothing.
    /// </summary>
    public void DrawList(UIDrawList list, RaylibFontMetrics fonts)
    {
        var vertices = list.Vertices;
        foreach (var batch in list.Batches)
        {
            if (batch.vertexCount <= 0 || batch.firstVertex < 0 || batch.firstVertex + batch.vertexCount > vertices.Length) continue;
            var run = vertices.Slice(batch.firstVertex, batch.vertexCount - batch.vertexCount % 3);
            SetClip(batch.clipped ? batch.clipRect : null);
            SetStencil(batch.stencil, batch.maskStep);
            switch (batch.kind)
            {
                case DrawBatchKind.Untextured:
                    DrawTriangles(WhiteTexture, run, 0f);
                    break;
                case DrawBatchKind.Texture:
                case DrawBatchKind.TiledTexture:
                    uint id = batch.texture is null ? WhiteTexture : Textures.Get(batch.texture);
                    if (id == 0) break;
                    if (batch.texture is not null && Textures.WrapDiffers(batch.texture, batch.kind == DrawBatchKind.TiledTexture))
                    {
                        // Wrapping belongs to the texture: what is queued with the old one is drawn first.
                        Close();
                        Rlgl.DrawRenderBatchActive();
                        Textures.SetWrap(batch.texture, batch.kind == DrawBatchKind.TiledTexture);
                    }
                    DrawTriangles(id, run, 0f);
                    break;
                case DrawBatchKind.Text:
                    DrawText(fonts.Pages, run);
                    break;
            }
        }
        SetClip(null);
        SetStencil(0, DrawMaskStep.None);
    }

    // Glyphs of any font and size share a batch: each run of triangles on one page binds that page.
    private void DrawText(FontPageTable pages, ReadOnlySpan<UIVertex> run)
    {
        int start = 0;
        while (start < run.Length)
        {
            int page = (int)MathF.Floor(run[start].uv0.X), end = start + 3;
            while (end + 3 <= run.Length && (int)MathF.Floor(run[end].uv0.X) == page) end += 3;
            uint texture = pages.Texture(page, out float uvScale);
            DrawTriangles(texture == 0 ? WhiteTexture : texture, run[start..end], texture == 0 ? 0f : page, uvScale);
            start = end;
        }
    }

    // Two triangles (a, b, c) (c, d, a), as the UI writes a rectangle, become the quad (a, b, c, d).
    private void DrawTriangles(uint texture, ReadOnlySpan<UIVertex> v, float uOffset, float uvScale = 1f)
    {
        Open(texture);
        int i = 0;
        while (i + 3 <= v.Length)
        {
            bool rectangle = i + 6 <= v.Length && Same(v[i + 3], v[i + 2]) && Same(v[i + 5], v[i]);
            Emit(v[i], uOffset, uvScale);
            Emit(v[i + 1], uOffset, uvScale);
            Emit(v[i + 2], uOffset, uvScale);
            Emit(rectangle ? v[i + 4] : v[i + 2], uOffset, uvScale);
            VertexCount += 4;
            i += rectangle ? 6 : 3;
        }
    }

    private static bool Same(in UIVertex a, in UIVertex b) => a.position == b.position && a.uv0 == b.uv0 && a.color == b.color;

    private void Emit(in UIVertex v, float uOffset, float uvScale)
    {
        var c = v.color;
        Emit(new RenderVertex(new Vector2(v.position.X, v.position.Y), new Vector2((v.uv0.X - uOffset) * uvScale, v.uv0.Y * uvScale),
            RenderVertex.ToByte(c.r), RenderVertex.ToByte(c.g), RenderVertex.ToByte(c.b), RenderVertex.ToByte(c.a)));
    }

    /// <summary>
    /// One line of text with its baseline starting at <paramref name="origin"/>, a quad per glyph (missing glyphs
    /// show the atlas's box); new code points are rasterised and uploaded first. Returns the advance drawn.
    /// </summary>
    public float DrawText(FontAtlas atlas, ReadOnlySpan<char> text, Vector2 origin, Color color)
    {
        atlas.AddText(text);
        atlas.Upload();
        Span<RenderVertex> quad = stackalloc RenderVertex[4];
        byte r = RenderVertex.ToByte(color.r), g = RenderVertex.ToByte(color.g), b = RenderVertex.ToByte(color.b), a = RenderVertex.ToByte(color.a);
        float x = origin.X, top = origin.Y + atlas.Ascent;
        while (!text.IsEmpty)
        {
            System.Text.Rune.DecodeFromUtf16(text, out var rune, out int used);
            text = text[used..];
            var glyph = atlas.GetGlyph(rune.Value);
            if (glyph.HasBitmap)
            {
                uint page = atlas.PageTexture(glyph.Page);
                float s = atlas.PageUvScale(glyph.Page), u0 = glyph.U0 * s, u1 = glyph.U1 * s, v0 = glyph.V0 * s, v1 = glyph.V1 * s;
                float x0 = x + glyph.OffsetX, x1 = x0 + glyph.Width, y1 = top - glyph.OffsetY, y0 = y1 - glyph.Height;
                quad[0] = new(new Vector2(x0, y0), new Vector2(u0, v0), r, g, b, a);
                quad[1] = new(new Vector2(x1, y0), new Vector2(u1, v0), r, g, b, a);
                quad[2] = new(new Vector2(x1, y1), new Vector2(u1, v1), r, g, b, a);
                quad[3] = new(new Vector2(x0, y1), new Vector2(u0, v1), r, g, b, a);
                if (page != 0) DrawQuads(page, quad);
            }
            x += glyph.Advance;
        }
        return x - origin.X;
    }

    private void Open(uint texture)
    {
        if (texture == 0) texture = WhiteTexture;
        if (_open && texture == _texture) return;
        Close();
        if (texture != _texture) StateChanges++;
        _texture = texture;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        _open = true;
        _lastColor = -1;
    }

    private void Close()
    {
        if (!_open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _open = false;
    }

    private void Emit(in RenderVertex v)
    {
        long color = (uint)(v.R | v.G << 8 | v.B << 16 | v.A << 24);
        if (color != _lastColor)
        {
            Rlgl.Color4ub(v.R, v.G, v.B, v.A);
            _lastColor = color;
        }
        Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    public void Dispose()
    {
        if (_inkOnly is { } shader && RL.IsWindowReady()) RL.UnloadShader(shader);
        _inkOnly = null;
        Textures.Dispose();
        Fonts.Dispose();
    }
}
