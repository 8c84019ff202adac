using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantoro.Engine.Raylib;

/// <summary>
/// The window's mouse button, key and character events in the order the window system delivered them. Raylib keeps
/// only each button's state at the end of a frame, so a press and release inside one frame (a quick tap, a synthetic
/// click) never shows; these callbacks sit in front of raylib's own (which still run) and queue every event. They
/// need the window library's functions (see <see cref="WindowLibrary"/>); when they cannot be found <see cref="Install"/> says so and input falls back to raylib's per-frame state.
/// </summary>
internal static unsafe class WindowEvents
{
    public enum Kind { Button, Key, Char }

    /// <summary>One event: a button or key code with its action (0 release, 1 press, 2 repeat) and modifiers, or a character; the pointer where it was.</summary>
    public readonly record struct Event(Kind Kind, int Code, int Action, int Modifiers, Vector2 Position);

    private static List<Event> _queue = [], _taken = [];
    private static nint _window;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> _setButton, _setKey, _setChar;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _raylibKey;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> _raylibChar;

    /// <summary>Puts the callbacks in front of raylib's on its current window; false (input stays per frame) when the functions cannot be found.</summary>
    public static bool Install()
    {
        _queue.Clear();
        var found = WindowLibrary.Find("glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback");
        if (found is null) return false;
        var window = ((delegate* unmanaged[Cdecl]<nint>)found["glfwGetCurrentContext"])();
        if (window == 0) return false;
        _window = window;
        _setButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found["glfwSetMouseButtonCallback"];
        _setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found["glfwSetKeyCallback"];
        _setChar = (delegate* unmanaged[Cdecl]<nint, nint, nint>)found["glfwSetCharCallback"];
        _raylibButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_setButton(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        _raylibKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)_setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        _raylibChar = (delegate* unmanaged[Cdecl]<nint, uint, void>)_setChar(window, (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar);
        return true;
    }

    /// <summary>Puts raylib's own callbacks back, so nothing calls into managed code once the window goes.</summary>
    public static void Uninstall()
    {
        if (_window == 0) return;
        _setButton(_window, (nint)_raylibButton);
        _setKey(_window, (nint)_raylibKey);
        _setChar(_window, (nint)_raylibChar);
        _window = 0;
        _raylibButton = null;
        _raylibKey = null;
        _raylibChar = null;
        _queue.Clear();
    }

    /// <summary>The events queued since the last call, oldest first; the list is valid until the next call.</summary>
    public static List<Event> Take()
    {
        (_taken, _queue) = (_queue, _taken);
        _queue.Clear();
        return _taken;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int modifiers)
    {
        if (_raylibButton != null) _raylibButton(window, button, action, modifiers);
        Add(Kind.Button, button, action, modifiers);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int modifiers)
    {
        if (_raylibKey != null) _raylibKey(window, key, scancode, action, modifiers);
        Add(Kind.Key, key, action, modifiers);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codePoint)
    {
        if (_raylibChar != null) _raylibChar(window, codePoint);
        Add(Kind.Char, (int)codePoint, 1, 0);
    }

    private static void Add(Kind kind, int code, int action, int modifiers)
    {
        try
        {
            // Raylib's own callbacks have run, so its pointer position is the one this event happened at.
            _queue.Add(new Event(kind, code, action, modifiers, RL.GetMousePosition()));
        }
        catch (Exception)
        {
            // An exception must not cross back into native code; a lost event is the lesser harm.
        }
    }
}
