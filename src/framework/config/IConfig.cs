namespace Common.GameCore;

/// <summary>One row of a configuration table.</summary>
public interface IConfig
{
    /// <summary>The row's id.</summary>
    int Key { get; }

    /// <summary>Called once right after the row has been read, before it is keyed; lets a row derive fields.</summary>
    void OnComplete();
}
