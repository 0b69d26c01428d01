/*
 * Checks when and on which thread ThreadSynchronizationContext runs the actions given to it. The
 * thread that creates the instance owns it: Post from there runs the action at once, while Post
 * from another thread and PostNext only queue it until Update drains the queue. The tests create
 * the context on their own thread and call Update themselves, so the moment of a drain is known.
 */
using Net.Socket.Channels;
using Net.Tests.Socket.Support;
using Platform.Core;

namespace Net.Tests.Socket.Channels;

public class ThreadSynchronizationContextTests : SocketTest
{
    [Fact]
    public void Actions_posted_from_other_threads_run_in_order_on_the_owning_thread_at_the_next_drain()
    {
        var context = ThreadSynchronizationContext.CreateInstance();
        var ran = new List<(int order, int thread)>();
        var poster = new Thread(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                // A for loop has one variable for all its passes, so without this copy the queued
                // lambdas would all see its final value, 3.
                int order = i;
                context.Post(() => ran.Add((order, Environment.CurrentManagedThreadId)));
            }
        });
        poster.Start();
        // Joining first means the posts are complete, so the empty list below proves they were
        // queued, not merely late.
        Assert.True(poster.Join(TimeSpan.FromSeconds(TimeoutSeconds)));
        Assert.Empty(ran);

        context.Update();

        Assert.Equal(new[] { 0, 1, 2 }, ran.Select(r => r.order));
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.thread));
    }

    [Fact]
    public void Post_on_the_owning_thread_runs_at_once_and_PostNext_waits_for_the_drain()
    {
        var context = ThreadSynchronizationContext.CreateInstance();
        var ran = new List<string>();

        context.PostNext(() => ran.Add("next"));
        context.Post(() => ran.Add("now"));
        // The exception must end up in the error log and not in the caller, or this line would end
        // the test.
        context.Post(() => throw new InvalidOperationException("thrown by a posted action"));
        Assert.Equal(new[] { "now" }, ran);
        Assert.Contains("thrown by a posted action", log.Of(LogLevel.Error));

        context.Update();
        Assert.Equal(new[] { "now", "next" }, ran);
    }

    [Fact]
    public void An_action_queued_during_a_drain_waits_for_the_next_one()
    {
        var context = ThreadSynchronizationContext.CreateInstance();
        int runs = 0;
        // Queues itself again on each run, so an Update that drained until the queue was empty
        // would never return.
        void Again()
        {
            runs++;
            context.PostNext(Again);
        }
        context.PostNext(Again);

        context.Update();
        Assert.Equal(1, runs);
        context.Update();
        Assert.Equal(2, runs);
    }
}
