using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// Where the window backend (or a test) feeds pointer, wheel, text and key input, in screen pixels with the origin at
/// the bottom-left. Input is queued and handled in order by the event system in the next Input phase of the frame.
/// </summary>
public sealed class UIInputSource
{
    internal enum Kind { Down, Move, Up, Scroll, Text, Key }

    internal readonly record struct Event(Kind kind, int pointerId, PointerButton button, Vector2 position, Vector2 delta, string? text, UIKey key, UIKeyModifiers modifiers = UIKeyModifiers.None);

    private readonly object _gate = new();
    private List<Event> _queue = new();
    private List<Event> _work = new();

    /// <summary>The last position the mouse was seen at.</summary>
    public Vector2 mousePosition { get; private set; }

    public void PointerDown(Vector2 position, PointerButton button = PointerButton.Left, UIKeyModifiers modifiers = UIKeyModifiers.None)
    {
        mousePosition = position;
        Enqueue(new Event(Kind.Down, MouseId(button), button, position, default, null, default, modifiers));
    }

    public void PointerMove(Vector2 position)
    {
        mousePosition = position;
        Enqueue(new Event(Kind.Move, -1, PointerButton.Left, position, default, null, default));
    }

    public void PointerUp(Vector2 position, PointerButton button = PointerButton.Left)
    {
        mousePosition = position;
        Enqueue(new Event(Kind.Up, MouseId(button), button, position, default, null, default));
    }

    public void TouchDown(int fingerId, Vector2 position) => Enqueue(new Event(Kind.Down, Finger(fingerId), PointerButton.Left, position, default, null, default));
    public void TouchMove(int fingerId, Vector2 position) => Enqueue(new Event(Kind.Move, Finger(fingerId), PointerButton.Left, position, default, null, default));
    public void TouchUp(int fingerId, Vector2 position) => Enqueue(new Event(Kind.Up, Finger(fingerId), PointerButton.Left, position, default, null, default));

    /// <summary>Mouse wheel: <paramref name="delta"/> y positive scrolls up.</summary>
    public void Scroll(Vector2 position, Vector2 delta) => Enqueue(new Event(Kind.Scroll, -1, PointerButton.Left, position, delta, null, default));

    /// <summary>Typed text (any script, composed input included) for the focused input field.</summary>
    public void TextInput(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        Enqueue(new Event(Kind.Text, 0, default, default, default, text, default));
    }

    /// <summary>A key press (or its repeat while held); Shift with the caret keys extends the selection.</summary>
    public void KeyDown(UIKey key, UIKeyModifiers modifiers = UIKeyModifiers.None) => Enqueue(new Event(Kind.Key, 0, default, default, default, null, key, modifiers));

    private static int MouseId(PointerButton button) => -1 - (int)button;

    private static int Finger(int id) => id >= 0 ? id : throw new ArgumentOutOfRangeException(nameof(id), "Finger ids are 0 or more.");

    private void Enqueue(Event e)
    {
        lock (_gate) _queue.Add(e);
    }

    /// <summary>Takes the queued events; the returned list is valid until the next call.</summary>
    internal List<Event> Drain()
    {
        lock (_gate)
        {
            (_queue, _work) = (_work, _queue);
            _queue.Clear();
        }
        return _work;
    }
}
