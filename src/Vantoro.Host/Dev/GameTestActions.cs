using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Host.Dev;

/// <summary>What a game test does to the running game: click an object by name as a pointer would, read what an object shows.</summary>
public static class GameTestActions
{
    /// <summary>Queues a press and release at the middle of the active object's UI rectangle (handled in the next frame); the reason when it cannot.</summary>
    public static string? Click(string name)
    {
        if (GameObject.Find(name) is not { } target) return $"no active object '{name}' to click";
        if (target.transform is not RectTransform rect) return $"'{name}' has no UI rectangle to click";
        if (EventSystem.current is not { } events) return "no event system to click through";
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var at = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        events.input.PointerDown(at);
        events.input.PointerUp(at);
        return null;
    }

    /// <summary>The text of the active object's Text component, or null.</summary>
    public static string? Text(string name) => GameObject.Find(name)?.GetComponent<Text>()?.text;

    public static bool Exists(string name) => GameObject.Find(name) is not null;
}
