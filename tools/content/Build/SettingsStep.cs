namespace Tumblewise.Content;

/// <summary>Ships the defaults settings file unchanged next to the content it describes.</summary>
internal sealed class SettingsStep : IContentStep
{
    public string Name => "settings";

    public string Run(StepContext context)
    {
        context.Add(ContentSettings.FileName, context.Settings.Bytes, ContentSettings.FileName);
        return "1 file";
    }
}
