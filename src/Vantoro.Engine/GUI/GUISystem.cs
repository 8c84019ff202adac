/*
 * Gathers a frame's labels in a list that Require creates for the current engine and a frame-start
 * hook empties.
 */
namespace Vantoro.Engine;

/// <summary>The immediate-mode labels of one engine, emptied at the start of every frame.</summary>
internal sealed class GUISystem
{
    private static GUISystem? s_current;
    private readonly Engine _engine;

    private GUISystem(Engine engine)
    {
        _engine = engine;
        // The delegate is bound to this one list instance, so Labels must be emptied in place,
        // never replaced.
        engine.AddHook(FramePhase.FrameStart, Labels.Clear, -2000, "immediate-mode labels");
    }

    public List<GUILabel> Labels { get; } = new();

    internal static GUISystem? Current => s_current is { } s && s._engine == Engine.Current ? s : null;

    internal static GUISystem Require()
    {
        var engine = Engine.Require();
        if (s_current is null || s_current._engine != engine) s_current = new GUISystem(engine);
        return s_current;
    }
}
