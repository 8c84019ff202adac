/*
 * Times an engine frame against a bare Aether world stepping the same scene. Each benchmark has
 * its own setup, so a run fills one of the two fields and leaves the other null. Both setups take
 * their layout from Place, Velocity and Walls and advance 60 steps before timing starts. Each
 * measured step then continues from the state the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Vantoro.Engine;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Vantoro.Benchmarks.Physics;

/// <summary>
/// One 60 Hz physics step of 300 dynamic circles bouncing without loss inside a box of four static walls (no
/// gravity, no friction, so nothing comes to rest): a headless engine frame whose fixed step syncs the circles'
/// transforms, against the same Aether world stepped directly. Both start from the same places and velocities.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Circles = 300;
    private const float Radius = 8f, Box = 600f, Step = 1f / 60f, Scale = 100f;

    private Vantoro.Engine.Engine? _engine;
    private World? _world;

    /// <summary>
    /// Rows of 20 circles, spaced wider than their 16 unit diameter so that none overlap at the
    /// start. Circle 45 is column 5 of row 2, at (-130, -198); the last one, 299, is at (262, 234),
    /// inside the walls.
    /// </summary>
    private static Vector2 Place(int i) => new(-270 + i % 20 * 28f, -270 + i / 20 * 36f);
    /// <summary>
    /// The speed is 300 for every circle; only the direction changes, by about 137.5 degrees per
    /// index.
    /// </summary>
    private static Vector2 Velocity(int i) => new(MathF.Cos(i * 2.39996f) * 300f, MathF.Sin(i * 2.39996f) * 300f);

    /// <summary>
    /// Each wall is 20 thick and centred 10 outside the box, which puts its inner face at ±300; the
    /// extra 40 of length closes the corners.
    /// </summary>
    private static (Vector2 Centre, Vector2 Size)[] Walls =>
    [
        (new(0, -Box / 2 - 10), new(Box + 40, 20)), (new(0, Box / 2 + 10), new(Box + 40, 20)),
        (new(-Box / 2 - 10, 0), new(20, Box + 40)), (new(Box / 2 + 10, 0), new(20, Box + 40)),
    ];

    [GlobalSetup(Target = nameof(Engine))]
    public void SetUpEngine()
    {
        _engine = Vantoro.Engine.Engine.CreateHeadless(new EngineOptions { ConsoleLog = false, FixedDeltaTime = Step });
        Physics2D.gravity = Vector2.Zero;
        var box = new GameObject("box");
        foreach (var (centre, size) in Walls)
        {
            var wall = new GameObject("wall");
            wall.transform.SetParent(box.transform, false);
            wall.transform.localPosition = new Vector3(centre, 0);
            var collider = wall.AddComponent<BoxCollider2D>();
            collider.size = size;
            collider.friction = 0;
            collider.bounciness = 1;
        }
        for (int i = 0; i < Circles; i++)
        {
            var ball = new GameObject("ball");
            ball.transform.SetParent(box.transform, false);
            ball.transform.localPosition = new Vector3(Place(i), 0);
            var collider = ball.AddComponent<CircleCollider2D>();
            collider.radius = Radius;
            collider.friction = 0;
            collider.bounciness = 1;
            var body = ball.AddComponent<Rigidbody2D>();
            body.angularDrag = 0;
            body.velocity = Velocity(i);
        }
        _engine.StepFrames(60, Step);
    }

    [GlobalSetup(Target = nameof(AetherDirect))]
    public void SetUpAether()
    {
        _world = new World(AVector2.Zero);
        foreach (var (centre, size) in Walls)
        {
            var wall = _world.CreateBody(Meters(centre), 0, BodyType.Static);
            var fixture = wall.CreateRectangle(size.X / Scale, size.Y / Scale, 1, AVector2.Zero);
            fixture.Friction = 0;
            fixture.Restitution = 1;
        }
        // A density of one over the area (about 0.0201 square metres) gives every ball a mass of
        // 1.
        float area = MathF.PI * (Radius / Scale) * (Radius / Scale);
        for (int i = 0; i < Circles; i++)
        {
            var ball = _world.CreateBody(Meters(Place(i)), 0, BodyType.Dynamic);
            var fixture = ball.CreateCircle(Radius / Scale, 1f / area);
            fixture.Friction = 0;
            fixture.Restitution = 1;
            ball.AngularDamping = 0;
            ball.LinearVelocity = Meters(Velocity(i));
        }
        for (int i = 0; i < 60; i++) _world.Step(Step);
    }

    /// <summary>
    /// The direct world works in units divided by Scale: a radius of 8 becomes 0.08 and a speed of
    /// 300 becomes 3.
    /// </summary>
    private static AVector2 Meters(Vector2 v) => new(v.X / Scale, v.Y / Scale);

    [Benchmark]
    public void Engine() => _engine!.Step(Step);

    [Benchmark(Baseline = true)]
    public void AetherDirect() => _world!.Step(Step);

    [GlobalCleanup]
    public void CleanUp() => _engine?.Dispose();
}
