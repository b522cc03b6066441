namespace Engine.Templates;

/// <summary>A template that cannot be built; the message names the template and the node.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string message, Exception? inner = null) : base(message, inner) { }
}
