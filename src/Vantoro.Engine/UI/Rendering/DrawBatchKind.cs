namespace Vantoro.Engine;

/// <summary>What a draw batch samples: nothing (a white texel), a texture, or the renderer's glyph atlas of a font and size.</summary>
public enum DrawBatchKind { Untextured, Texture, Text }
