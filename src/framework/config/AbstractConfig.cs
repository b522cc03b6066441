namespace Common.GameCore;

/// <summary>
/// Base of every table record. Rows are read by public field name (case-sensitive), so a record
/// declares its columns as public fields named exactly as in the table.
/// </summary>
public abstract class AbstractConfig : IConfig
{
    public abstract int Key { get; }

    public virtual void OnComplete() { }
}
