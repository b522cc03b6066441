namespace Tumblewise.Backend;

/// <summary>
/// Marks a static that stays process-wide, with the reason (the back-end service stands apart from the engine,
/// so it has its own copy of the engine's mark); the check of static state reads either by name.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
internal sealed class ProcessWideAttribute : Attribute
{
    public ProcessWideAttribute(string reason) => Reason = reason;

    public string Reason { get; }
}
