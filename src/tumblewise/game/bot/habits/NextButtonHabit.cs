using Engine.Core;

namespace Tumblewise.Bot;

/// <summary>Presses the level-win dialog's "Next" ("AdBt") when nothing else wants the finger.</summary>
public sealed class NextButtonHabit : IBotHabit
{
    public int Order => 1000;

    public GameObject? NextClick(BotContext context) => context.Playing ? null : context.FindActive("AdBt");
}
