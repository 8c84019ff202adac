using System.Numerics;
using Vantoro.Desktop;
using Vantoro.DevServer.Resources;
using Vantoro.Engine;
using Vantoro.Engine.Raylib;
using Vantoro.Host.App;
using Vantoro.Host.LuaHost;
using Vantoro.Host.Tests.Update;

namespace Vantoro.EndToEnd.Tests;

/// <summary>
/// A built game booted by the whole host from its first scene, headless or in a hidden 540 × 960 window, until
/// its first screen is up; it takes synthetic pointer input in screen pixels.
/// </summary>
public class GameHost : IDisposable
{
    public const int Width = 540, Height = 960;
    public const float Frame = 1f / 60f;

    private readonly UpdateScene mScene = new();
    private readonly RaylibWindow? mWindow;
    private readonly string mShots;

    /// <param name="game">The build to install and publish.</param>
    /// <param name="window">Draw into a hidden window (check <see cref="WindowProblem"/> first).</param>
    /// <param name="shots">The temp folder's subfolder <see cref="Shot"/> writes into.</param>
    /// <param name="beforeBoot">Runs once the folders and the server are set up, before the first scene loads.</param>
    /// <param name="booted">True once the game's first screen is up (the boot is stepped until then).</param>
    private protected GameHost(BuiltGame game, bool window, string shots, Action<UpdateScene>? beforeBoot, Func<GameHost, bool> booted)
    {
        mShots = shots;
        if (window)
            mWindow = RaylibWindow.Open(mScene.Engine, new RaylibWindowOptions { Width = Width, Height = Height, Hidden = true, Resizable = false, Audio = false, TargetFrameRate = 0 });
        // Synthetic pointer input reaches the polled input too (a window would otherwise read the real mouse).
        Vantoro.Engine.Input.device = Pointer;
        game.PrepareBoot(mScene, FirstScene.Build);
        beforeBoot?.Invoke(mScene);
        Program.AttachPlatform(mScene.Engine);
        SceneManager.LoadScene(0);
        Assert.True(StepUntil(() => booted(this)), "the game's first screen never appeared:\n" + string.Join("\n", mScene.Log.Lines));
    }

    /// <summary>Why no window can open here, or null.</summary>
    public static string? WindowProblem => RaylibWindowHost.DisplayProblem();

    public Engine.Engine Engine => mScene.Engine;

    /// <summary>The resource server the game updates from (faults can slow its patch set down).</summary>
    public ResourceServer Server => mScene.Server;

    /// <summary>The server path of a published file.</summary>
    public string RemotePath(string name) => mScene.RemotePath(name);

    /// <summary>The polled pointer and keys, moved along with the synthetic events.</summary>
    public ManualInputDevice Pointer { get; } = new();

    public LuaManager Lua => AppFacade.Instance.GetManager<LuaManager>() ?? throw new InvalidOperationException("no Lua manager");

    public IEnumerable<string> Errors => mScene.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    public IEnumerable<string> Lines => mScene.Log.Lines;

    /// <summary>How often the update chain has ended in "Startup" and in "Restart".</summary>
    public (int Startups, int Restarts) Boots => (mScene.Startups, mScene.Restarts);

    /// <summary>The descendant of <paramref name="root"/> at the "/"-separated path.</summary>
    public static GameObject Child(GameObject root, string path) =>
        root.transform.Find(path)?.gameObject ?? throw new InvalidOperationException($"no '{path}' under '{root.name}'");

    /// <summary>Runs a Lua chunk in the game's state and gives its first result.</summary>
    public object? Eval(string chunk) => Lua.lua!.DoString("return " + chunk, "test")?.FirstOrDefault();

    /// <summary>Runs frames of 1/60 s for about <paramref name="seconds"/> of game time (one frame by default).</summary>
    public void Step(float seconds = Frame)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Frame) RunFrame(Frame);
    }

    /// <summary>Steps frames with real time between them (downloads and workers run meanwhile); false after <paramref name="seconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            RunFrame(Frame);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        var input = EventSystem.current.input;
        Pointer.PointerPosition = from;
        Pointer.SetButton(0, true);
        input.PointerDown(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Pointer.PointerPosition = Vector2.Lerp(from, to, i / (float)steps);
            input.PointerMove(Pointer.PointerPosition);
            Step();
        }
        Pointer.SetButton(0, false);
        input.PointerUp(to);
        Step();
    }

    /// <summary>The middle of <paramref name="target"/>'s UI rectangle in screen pixels.</summary>
    public static Vector2 Centre(GameObject target)
    {
        var corners = new Vector3[4];
        ((RectTransform)target.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>Clicks the middle of <paramref name="target"/>'s UI rectangle.</summary>
    public void Click(GameObject target) => Click(Centre(target));

    public void Click(Vector2 at)
    {
        var input = EventSystem.current.input;
        Pointer.PointerPosition = at;
        input.PointerDown(at);
        input.PointerUp(at);
        Step();
    }

    /// <summary>Clicks <paramref name="field"/> to focus it, then types <paramref name="text"/> into it.</summary>
    public void Type(GameObject field, string text)
    {
        Click(field);
        EventSystem.current.input.TextInput(text);
        Step();
    }

    /// <summary>Runs one frame in the window and writes it to the temp folder's "<c>shots</c>/<paramref name="name"/>.png".</summary>
    public Texture2D Shot(string name)
    {
        var window = mWindow ?? throw new InvalidOperationException("the game runs headless");
        var shot = window.RunFrameAndCapture(Frame);
        var folder = Path.Combine(Path.GetTempPath(), mShots);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), shot.EncodeToPNG());
        return shot;
    }

    private void RunFrame(float seconds)
    {
        if (mWindow is not null) mWindow.RunFrame(seconds);
        else mScene.Engine.Step(seconds);
    }

    public virtual void Dispose()
    {
        mWindow?.Dispose();
        mScene.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A test of a game drawn in a window: skipped, with the reason, where no display answers.</summary>
public class GameWindowFactAttribute : FactAttribute
{
    public GameWindowFactAttribute()
    {
        if (GameHost.WindowProblem is { } problem) Skip = problem + " Run the tests under xvfb-run.";
    }
}
