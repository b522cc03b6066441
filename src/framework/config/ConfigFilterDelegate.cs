namespace Common.GameCore;

/// <summary>Selects table records: true keeps <paramref name="config"/>.</summary>
public delegate bool ConfigFilterDelegate(IConfig config);
