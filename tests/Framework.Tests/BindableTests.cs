using Common.GameCore;

namespace Framework.Tests;

/// <summary>One observable value: told on change only, to listeners in order, a new listener at once when it asks.</summary>
public sealed class BindableTests
{
    [Fact]
    public void A_change_is_told_once_in_binding_order_an_equal_value_is_not_and_runNow_tells_the_current_value()
    {
        var value = new Bindable<float>(2.5f);
        var heard = new List<string>();
        using var first = value.Bind(v => heard.Add($"a{v}"), runNow: true);
        using var second = value.Bind(v => heard.Add($"b{v}"));

        value.Value = 2.5f;
        value.Value = 4f;
        value.Value = 4f;

        Assert.Equal(["a2.5", "a4", "b4"], heard);
    }

    [Fact]
    public void An_unbound_listener_hears_nothing_more_and_a_failing_one_keeps_the_value_from_none_of_the_others()
    {
        var value = new Bindable<int>();
        var heard = new List<int>();
        var gone = value.Bind(_ => heard.Add(-1));
        using var failing = value.Bind(_ => throw new InvalidOperationException("listener fault"));
        using var kept = value.Bind(heard.Add);
        gone.Dispose();
        gone.Dispose();

        value.Value = 3;

        Assert.Equal([3], heard);
        Assert.Equal(2, value.ListenerCount);
    }

    [Fact]
    public void Kept_in_a_store_it_reads_through_and_compares_with_what_the_store_holds()
    {
        var store = new Dictionary<string, float> { ["cash"] = 1f };
        var value = new Bindable<float>(() => store["cash"], v => store["cash"] = v);
        var heard = new List<float>();
        using var b = value.Bind(heard.Add);

        // Written past the bindable: read back as it is, and writing that same value again is no change.
        store["cash"] = 7f;
        Assert.Equal(7f, value.Value);
        value.Value = 7f;
        value.Value = 9f;

        Assert.Equal([9f], heard);
        Assert.Equal(9f, store["cash"]);
    }
}
