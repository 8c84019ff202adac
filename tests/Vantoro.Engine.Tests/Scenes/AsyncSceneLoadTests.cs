/*
 * Checks SceneManager.LoadSceneAsync: when its operation reports completion, how its handlers are
 * called, and what happens with competing or unknown requests. The constructor registers two
 * scenes, each building one marker object, and the tests ask for a load between frames and then
 * step the engine to carry it out. Results are read from the operation, the active scene and the
 * log.
 */
namespace Vantoro.Engine.Tests.Scenes;

public class AsyncSceneLoadTests : EngineTest
{
    public AsyncSceneLoadTests()
    {
        SceneManager.AddScene(0, "Boot", _ => new GameObject("Entry"));
        SceneManager.AddScene(1, "Game", _ => new GameObject("Board"));
    }

    [Fact]
    public void The_operation_finishes_once_the_scene_is_built_and_calls_each_handler_once()
    {
        var calls = new List<string>();
        var operation = SceneManager.LoadSceneAsync("Game")!;
        operation.completed += op => calls.Add($"first {op.isDone} {GameObject.Find("Board") != null}");
        operation.completed += _ => throw new InvalidOperationException("handler fault");
        operation.completed += _ => calls.Add("third");

        Assert.False(operation.isDone);
        Assert.Equal(0f, operation.progress);
        Engine.Step(1 / 60f);
        // The second step shows that finished handlers are not called again.
        Engine.Step(1 / 60f);

        Assert.True(operation.isDone);
        Assert.Equal(1f, operation.progress);
        Assert.Equal(["first True True", "third"], calls);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("handler fault", StringComparison.Ordinal));
        // On a finished operation the handler runs as soon as it is added, with no further step.
        operation.completed += _ => calls.Add("late");
        Assert.Equal("late", calls[^1]);
    }

    [Fact]
    public void A_later_load_in_the_same_frame_wins_and_both_operations_finish()
    {
        var first = SceneManager.LoadSceneAsync(1)!;
        var second = SceneManager.LoadSceneAsync(0)!;

        Engine.Step(1 / 60f);

        // The superseded load finishes too, so code waiting on it is not left hanging.
        Assert.True(first.isDone && second.isDone);
        Assert.Equal("Boot", SceneManager.GetActiveScene().name);
    }

    [Theory]
    [InlineData(7, null, "Scene with build index 7 couldn't be loaded because it is not registered.")]
    [InlineData(-1, "Nowhere", "Scene 'Nowhere' couldn't be loaded because it is not registered.")]
    public void An_unknown_scene_gives_no_operation_and_keeps_a_pending_load(int index, string? name, string error)
    {
        SceneManager.LoadScene(1);

        // A null name selects the index overload; the -1 beside "Nowhere" is not used.
        Assert.Null(name is null ? SceneManager.LoadSceneAsync(index) : SceneManager.LoadSceneAsync(name));
        Engine.Step(1 / 60f);

        Assert.Contains(Log.Entries, e => e.Text == error);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
    }
}
