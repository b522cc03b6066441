using Common.GameCore;
using Engine.Core;
using PrizeGame;

namespace Prizes.Tests;

public sealed class PuzzleUtilsTests : IDisposable
{
    private readonly PrizesFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<int[], float, int> Picks => new()
    {
        // r × total is compared with the running sum; the first sum above it wins.
        { new[] { 1, 2, 3 }, 0f, 0 },
        { new[] { 1, 2, 3 }, 0.16f, 0 },
        { new[] { 1, 2, 3 }, 0.5f, 2 },     // 3 is not below 3: the third weight
        { new[] { 1, 2, 3 }, 0.99f, 2 },
        { new[] { 1, 2, 3 }, 1f, -1 },      // r exactly 1 reaches no sum
        { new[] { 0, 5 }, 0f, 1 },          // a zero weight is never picked
        { new[] { 0, 0, 0 }, 0.3f, -1 },
        { Array.Empty<int>(), 0.3f, -1 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void RandomByWeight_takes_the_first_index_whose_running_sum_passes_r_times_the_total(int[] weights, float r, int expected)
    {
        _f.SetDraws(r);

        Assert.Equal(expected, PuzzleUtils.RandomByWeight(weights));
    }

    [Fact]
    public void The_default_uniform_source_is_the_worlds_seeded_random_and_stays_in_range()
    {
        static float[] Run(int seed)
        {
            using var world = new World(new WorldOptions { Clock = new Engine.Time.ManualClockSource(), Seed = seed });
            return Enumerable.Range(0, 1000).Select(_ => PuzzleUtils.DefaultUniform()).ToArray();
        }

        var first = Run(3);
        Assert.Equal(first, Run(3));
        Assert.NotEqual(first, Run(4));
        Assert.All(first, r => Assert.InRange(r, 0f, 1f));
    }

    [Theory]
    [InlineData(0f, "b,c,d,a")]   // j = 0 every time
    [InlineData(1f, "a,b,c,d")]   // j = i every time: nothing moves
    [InlineData(0.5f, "c,a,d,b")] // j = floor(0.5 i): 1, 1, 0, 0
    public void Shuffle_swaps_each_element_from_the_end_with_floor_r_times_i_in_place(float r, string expected)
    {
        var list = new List<string> { "a", "b", "c", "d" };
        _f.SetDraws(r);

        var result = PuzzleUtils.Shuffle(list);

        Assert.Same(list, result);
        Assert.Equal(expected, string.Join(",", list));
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Spin")]
    [InlineData(SystemLanguage.Korean, "Spin")]
    [InlineData(SystemLanguage.Chinese, "转一转")]
    [InlineData(SystemLanguage.ChineseSimplified, "转一转")]
    [InlineData(SystemLanguage.ChineseTraditional, "轉一轉")]
    [InlineData(SystemLanguage.German, "Drehen")]
    [InlineData(SystemLanguage.French, "Tourner")]
    [InlineData(SystemLanguage.Spanish, "Girar")]
    [InlineData(SystemLanguage.Portuguese, "Rodar")]
    [InlineData(SystemLanguage.Japanese, "回す")]
    [InlineData(SystemLanguage.Russian, "Крутить")]
    [InlineData(SystemLanguage.Thai, "หมุน")]
    public void GetMessage_reads_the_column_of_the_device_language(SystemLanguage language, string expected)
    {
        _f.Face.Language = language;

        Assert.Equal(expected, PuzzleUtils.GetMessage(1));
    }

    [Fact]
    public void GetMessage_of_a_missing_row_is_empty()
    {
        Assert.Equal("", PuzzleUtils.GetMessage(999));
    }

    private sealed class Marker : Component { }

    [Fact]
    public void Find_looks_up_a_child_and_its_component_and_logs_what_is_missing()
    {
        var root = GameObject.CreateDetached("Root");
        var child = GameObject.CreateDetached("Child");
        child.Transform.SetParent(root.Transform);
        var leaf = GameObject.CreateDetached("Leaf");
        leaf.Transform.SetParent(child.Transform);
        var marker = leaf.AddComponent<Marker>();

        Assert.Same(leaf, PuzzleUtils.Find(root, "Child/Leaf"));
        Assert.Same(marker, PuzzleUtils.Find<Marker>(root, "Child/Leaf"));

        Assert.Null(PuzzleUtils.Find(root, "Child/Nope"));
        Assert.True(_f.Logged("no child 'Child/Nope'"));
        Assert.Null(PuzzleUtils.Find<Marker>(root, "Child"));
        Assert.True(_f.Logged("has no Marker"));
        Assert.Null(PuzzleUtils.Find((GameObject?)null, "Child"));
    }
}
