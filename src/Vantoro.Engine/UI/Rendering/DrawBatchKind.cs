namespace Vantoro.Engine;

/// <summary>
/// What a draw batch samples: nothing (a white texel), a texture (clamped at its edges), a texture repeated where
/// the uvs leave 0..1 (<see cref="TiledTexture"/>), or the renderer's glyph atlas pages.
/// </summary>
public enum DrawBatchKind { Untextured, Texture, Text, TiledTexture }
