/*
 * Reads Facade.Instance from a parallel loop and checks that each read got the same object as
 * later reads.
 */
using Vantoro.Platform;

namespace Vantoro.Platform.Tests.Notifications;

public sealed class FacadeInstanceTests
{
    [Fact]
    public void The_process_facade_is_made_once_even_when_many_threads_ask_at_the_same_time()
    {
        var seen = new Facade[16];
        Parallel.For(0, seen.Length, i => seen[i] = Facade.Instance);

        Assert.All(seen, f => Assert.Same(Facade.Instance, f));
    }
}
