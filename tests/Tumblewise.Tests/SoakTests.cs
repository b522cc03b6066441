using Tumblewise.Desktop;

namespace Tumblewise.Tests;

/// <summary>The games a soak starts: its own options, the player's others, and every feature on unless chosen.</summary>
public sealed class SoakTests
{
    [Fact]
    public void The_game_gets_the_soaks_options_the_players_others_and_every_feature_on()
    {
        var options = CommandLine.Parse(["--soak", "150", "--seed", "3", "--data-dir", "/tmp/x", "--lang", "ja", "--frames", "9", "--headless"]);
        var args = SoakRunner.ChildArguments(options, "/tmp/soak", 7);

        Assert.Equal(["--headless", "--autoplay", "--soak-child", "--data-dir", "/tmp/soak", "--seed", "7", "--lang", "ja", "--ads", "watched", "--ab", "all-on"], args);
        Assert.True(CommandLine.Parse([.. args]).SoakChild);
    }

    [Fact]
    public void Chosen_adverts_and_ab_answers_are_kept()
    {
        var args = SoakRunner.ChildArguments(CommandLine.Parse(["--soak", "25", "--ads", "skipped", "--ab", "638=early"]), "/tmp/soak", 1);

        Assert.Equal(["skipped"], args.Where((_, i) => i > 0 && args[i - 1] == "--ads"));
        Assert.Equal(["638=early"], args.Where((_, i) => i > 0 && args[i - 1] == "--ab"));
    }

    [Theory]
    [InlineData("24")]
    [InlineData("x")]
    public void A_soak_is_at_least_one_stretch_of_levels(string levels) =>
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--soak", levels]));
}
