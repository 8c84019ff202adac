using System.Numerics;
using Raylib_cs;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// Draws textured triangles through raylib's batch in engine screen space: pixels with (0, 0) at the
/// bottom-left corner and y up. Consecutive primitives with the same texture and clip share one draw call;
/// a clip change flushes and sets the scissor. Use between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    private uint _texture = uint.MaxValue;
    private DrawMode _mode;
    private bool _open, _inFrame;
    private Rect? _clip;
    private int _lastColor = -1;
    private int _width, _height;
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
    }

    /// <summary>Flushes, removes the clip and restores raylib's projection.</summary>
    public void EndFrame()
    {
        if (!_inFrame) return;
        Close();
        Rlgl.DrawRenderBatchActive();
        if (_clip.HasValue) Rlgl.DisableScissorTest();
        _clip = null;
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Textures.EndFrame();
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
        int x0 = (int)MathF.Floor(Math.Max(0, r.xMin) * _scaleX), y0 = (int)MathF.Floor(Math.Max(0, r.yMin) * _scaleY);
        int x1 = (int)MathF.Ceiling(Math.Min(_width, r.xMax) * _scaleX), y1 = (int)MathF.Ceiling(Math.Min(_height, r.yMax) * _scaleY);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Draws quads: every four vertices in order round one quad.</summary>
    public void DrawQuads(uint texture, ReadOnlySpan<RenderVertex> vertices)
    {
        Open(texture, DrawMode.Quads);
        int count = vertices.Length & ~3;
        for (int i = 0; i < count; i++) Emit(vertices[i]);
        VertexCount += count;
    }

    /// <summary>Draws an indexed triangle list; indices outside <paramref name="vertices"/> end the call.</summary>
    public void DrawTriangles(uint texture, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices)
    {
        Open(texture, DrawMode.Triangles);
        int count = indices.Length - indices.Length % 3;
        for (int i = 0; i < count; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) break;
            Emit(vertices[a]);
            Emit(vertices[b]);
            Emit(vertices[c]);
            VertexCount += 3;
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

    private void Open(uint texture, DrawMode mode)
    {
        if (texture == 0) texture = WhiteTexture;
        if (_open && texture == _texture && mode == _mode) return;
        Close();
        if (texture != _texture) StateChanges++;
        _texture = texture;
        _mode = mode;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(mode);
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
        int color = v.R | v.G << 8 | v.B << 16 | v.A << 24;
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
        Textures.Dispose();
        Fonts.Dispose();
    }
}
