/*
 * Fixes the contract of Promise: when continuations run, how errors travel along a chain, and how
 * promises combine. The tests settle promises by hand on the test thread and read the outcome
 * straight afterwards, which works because continuations run synchronously inside Resolve and
 * Reject. Where the promise reports trouble by logging, a LogCapture counts the lines.
 */
using Engine.Async;

namespace Engine.Tests.Async;

public class PromiseTests
{
    [Fact]
    public void Continuations_run_inside_resolve_in_attachment_order_including_ones_attached_meanwhile()
    {
        var p = new Promise<int>();
        var seen = new List<string>();
        p.Then(v => seen.Add($"a{v}"));
        p.Then(v =>
        {
            seen.Add($"b{v}");
            // Attached while the promise dispatches: runs after the ones already waiting.
            p.Then(w => seen.Add($"late{w}"));
        });
        p.Done(v => seen.Add($"c{v}"));

        // Attaching to a pending promise runs nothing; the handlers wait for Resolve.
        Assert.Empty(seen);
        p.Resolve(7);
        Assert.Equal(new[] { "a7", "b7", "c7", "late7" }, seen);

        // Already settled: runs at once, synchronously.
        p.Then(v => seen.Add($"after{v}"));
        Assert.Equal("after7", seen[^1]);
    }

    [Fact]
    public void Settles_once_and_later_calls_are_ignored_with_a_log_line()
    {
        // Keeps the lines written on this thread, which is enough because the promise logs from
        // within the calls made here.
        using var log = new LogCapture();
        var p = new Promise<string>();
        int calls = 0;
        p.Then(_ => calls++);
        p.Resolve("first");
        p.Resolve("second");
        p.Reject(new InvalidOperationException("late"));

        Assert.Equal(PromiseState.Resolved, p.State);
        Assert.Equal("first", p.Value);
        Assert.Null(p.Error);
        Assert.Equal(1, calls);
        // One line for the second Resolve and one for the Reject; both name the state that the
        // promise kept.
        Assert.Equal(2, log.Count("already Resolved"));
    }

    [Fact]
    public void A_throwing_continuation_rejects_the_chain_and_skips_later_steps()
    {
        var boom = new InvalidOperationException("boom");
        var p = new Promise<int>();
        bool mapped = false;
        Exception? caught = null;
        // The throw rejects the promise returned by this Then, the mapping step after it is passed
        // over, and Catch receives the same exception object.
        var end = p.Then(v => v == 1 ? throw boom : v)
            .Then(v => { mapped = true; return v + 1; })
            .Catch(e => caught = e);

        p.Resolve(1); // must not throw into the resolver

        Assert.False(mapped);
        Assert.Same(boom, caught);
        Assert.Equal(PromiseState.Rejected, end.State);
        Assert.Same(boom, end.Error);
        // The failure belongs to the chain; the promise at its head keeps the value it was given.
        Assert.Equal(PromiseState.Resolved, p.State);
    }

    [Fact]
    public void Flattening_waits_for_the_inner_promise_and_forwards_its_outcome()
    {
        var outer = new Promise<int>();
        var inner = new Promise<string>();
        // The first step returns a promise, so the second waits for that promise's string and maps
        // it to its length.
        var chained = outer.Then(v => inner).Then(s => s.Length);

        outer.Resolve(1);
        // The outer promise is settled, but the chain still waits for the inner one.
        Assert.Equal(PromiseState.Pending, chained.State);
        inner.Resolve("four");
        Assert.Equal(4, chained.Value);

        var failingInner = new Promise<string>();
        // The callback runs at once here because the source is already resolved, so the chain is
        // waiting when the inner promise fails.
        var rejected = Promise<int>.Resolved(0).Then(_ => failingInner);
        failingInner.Reject(new TimeoutException());
        Assert.IsType<TimeoutException>(rejected.Error);

        // A step that returns null instead of a promise rejects the chain rather than leaving it
        // pending.
        Assert.IsType<InvalidOperationException>(Promise<int>.Resolved(0).Then(_ => (Promise<int>)null!).Error);
    }

    [Fact]
    public void Catch_observes_without_turning_failure_into_success_and_Recover_supplies_a_value()
    {
        var error = new IOException("down");
        var observed = Promise<int>.Rejected(error).Catch(_ => { });
        Assert.Same(error, observed.Error);

        // If the handler ran, its exception would reject the result and reading Value would throw,
        // so getting 3 shows that it was skipped.
        var passthrough = Promise<int>.Resolved(3).Catch(_ => throw new Exception("not called"));
        Assert.Equal(3, passthrough.Value);

        Assert.Equal(-1, Promise<int>.Rejected(error).Recover(_ => -1).Value);

        var replaced = new ArgumentException("handler");
        // An exception thrown by the handler takes the place of the error it was handling.
        Assert.Same(replaced, Promise<int>.Rejected(error).Catch(_ => throw replaced).Error);
    }

    [Fact]
    public void Done_logs_handler_errors_and_unhandled_rejections_instead_of_throwing()
    {
        using var log = new LogCapture();
        var p = new Promise<int>();
        p.Done(_ => throw new InvalidOperationException("handler-fault"));
        p.Resolve(1);
        // Done ends a chain: with a rejection its handler has nothing to receive, so the error
        // goes to the log.
        Promise<int>.Rejected(new InvalidOperationException("nobody-listened")).Done(_ => { });

        Assert.Equal(1, log.Count("handler-fault"));
        Assert.Equal(1, log.Count("nobody-listened"));
    }

    [Fact]
    public void All_keeps_input_order_and_rejects_on_the_first_error()
    {
        var a = new Promise<int>();
        var b = new Promise<int>();
        var all = Promise<int>.All(a, b);
        // The second promise settles first, yet the result below is still 1, 2, because values go
        // by input position and not by arrival.
        b.Resolve(2);
        Assert.True(all.IsPending);
        a.Resolve(1);
        Assert.Equal(new[] { 1, 2 }, all.Value);

        var c = new Promise<int>();
        var d = new Promise<int>();
        var failed = Promise<int>.All(new[] { c, d });
        // The error that arrives first wins, although this promise is second in the input.
        d.Reject(new TimeoutException());
        c.Reject(new IOException()); // second error changes nothing
        Assert.IsType<TimeoutException>(failed.Error);

        // With no inputs there is nothing to wait for, so the result is resolved at once with an
        // empty list.
        Assert.Empty(Promise<int>.All().Value);
    }

    [Fact]
    public void Value_of_an_unresolved_promise_is_a_clear_error()
    {
        Assert.Throws<InvalidOperationException>(() => new Promise<int>().Value);
        // Assert.Throws wants the exact type, so this also shows that Value does not rethrow the
        // stored error of a rejected promise.
        Assert.Throws<InvalidOperationException>(() => Promise<int>.Rejected(new Exception()).Value);
    }
}
