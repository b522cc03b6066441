using Engine.Core;

namespace Tumblewise.Bot;

/// <summary>
/// One thing the player bot knows how to do around the level (take a reward, open a chest, claim a
/// card, tap a bubble). Habits are found in this assembly by type and asked in <see cref="Order"/>;
/// the first one that names an object to click gets the bot's finger for that click. A habit only
/// ever points at a real button: the bot clicks it through the input path as a player would.
/// </summary>
public interface IBotHabit
{
    /// <summary>Lower orders are asked first.</summary>
    int Order { get; }

    /// <summary>
    /// The object to click now, or null when this habit has nothing to do. Called once per frame
    /// while the bot's finger is free: between levels, and during play when the maze is not being
    /// turned (see <see cref="BotContext.Playing"/>).
    /// </summary>
    GameObject? NextClick(BotContext context);
}
