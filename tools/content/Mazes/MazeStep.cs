namespace Tumblewise.Content.Mazes;

/// <summary>
/// The maze step of the content build: generates the 138 mazes and writes each as the template
/// "MazePrefab/&lt;name&gt;" and its solution as "MazePlans/&lt;name&gt;" (the bot's guide).
/// </summary>
internal sealed class MazeStep : IContentStep
{
    public string Name => "mazes";

    public string Run(StepContext context)
    {
        IReadOnlyList<MazeDesign> designs;
        try { designs = MazeTargets.Calibrated(); }
        catch (InvalidOperationException e)
        {
            context.Problem("mazes: " + e.Message);
            return "failed";
        }
        foreach (var design in designs)
        {
            string origin = "mazes/" + design.Name;
            foreach (var problem in MazeChecks.Problems(design)) context.Problem($"{origin}: {problem}");
            context.Add($"MazePrefab/{design.Name}.json", MazeTemplateWriter.Write(design), origin);
            context.Add($"MazePlans/{design.Name}.json", MazeTemplateWriter.WritePlan(design), origin);
        }
        return Plural.Of(designs.Count, "maze");
    }
}
