namespace Tumblewise.Content;

/// <summary>One kind of content; adds its outputs to the context and answers a short summary.</summary>
internal interface IContentStep
{
    string Name { get; }

    string Run(StepContext context);
}
