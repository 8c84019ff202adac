namespace Vantoro.Engine;

/// <summary>
/// The 2D physics of one engine: a world per scene, created when its first body appears, stepped in the engine's
/// physics step after the behaviours' FixedUpdate. Dropped with the scene.
/// </summary>
internal sealed class Physics2DSystem
{
    private static Physics2DSystem? s_current;

    private readonly Engine _engine;
    private readonly Dictionary<Scene, PhysicsWorld2D> _worlds = new();
    private readonly List<PhysicsWorld2D> _stepping = new();
    private System.Numerics.Vector2 _gravity = new(0f, -981f);

    private Physics2DSystem(Engine engine)
    {
        _engine = engine;
        engine.AddHook(FramePhase.FixedStep, Step, -100, "2D physics step");
        engine.sceneUnloaded += scene =>
        {
            if (!_worlds.Remove(scene, out var world)) return;
            // Objects kept across the load (DontDestroyOnLoad) still hold bodies here: they move to their scene's world.
            foreach (var owner in world.Survivors())
            {
                if (owner.rigidbody is { } rigidbody) rigidbody.Rehome();
                else foreach (var collider in owner.colliders.ToArray()) collider.Reattach();
            }
            world.Clear();
        };
    }

    internal static Physics2DSystem? Current => s_current is { } s && s._engine == Engine.Current ? s : null;

    internal static Physics2DSystem Require()
    {
        var engine = Engine.Require();
        if (s_current is null || s_current._engine != engine) s_current = new Physics2DSystem(engine);
        return s_current;
    }

    public System.Numerics.Vector2 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            foreach (var world in _worlds.Values) world.Gravity = value;
        }
    }

    public float FallLimit { get; set; } = 100_000f;

    public PhysicsWorld2D WorldOf(Scene scene)
    {
        if (!_worlds.TryGetValue(scene, out var world)) _worlds[scene] = world = new PhysicsWorld2D(_gravity);
        return world;
    }

    public int BodyCount
    {
        get
        {
            int n = 0;
            foreach (var world in _worlds.Values) n += world.BodyCount;
            return n;
        }
    }

    private void Step()
    {
        _stepping.Clear();
        _stepping.AddRange(_worlds.Values);
        float seconds = Time.fixedDeltaTime;
        foreach (var world in _stepping) world.Step(seconds, FallLimit);
    }
}
