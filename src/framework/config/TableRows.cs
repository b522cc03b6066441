using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Common.GameCore;

/// <summary>
/// The rows of one table by id, in file order; the first row of an id is kept. Two plain lists and
/// a dictionary of shapes the runtime ships precompiled: an ordered dictionary keyed by int is
/// compiled on first use, which costs a few milliseconds of the first table read.
/// </summary>
internal sealed class TableRows : IReadOnlyDictionary<int, IConfig>
{
    private readonly Dictionary<int, IConfig> m_ByKey;
    private readonly List<int> m_Keys;
    private readonly List<IConfig> m_Rows;

    public TableRows(int capacity = 0)
    {
        m_ByKey = new Dictionary<int, IConfig>(capacity);
        m_Keys = new List<int>(capacity);
        m_Rows = new List<IConfig>(capacity);
    }

    /// <summary>The records in file order.</summary>
    public IReadOnlyList<IConfig> Rows => m_Rows;

    public int Count => m_Rows.Count;

    public IEnumerable<int> Keys => m_Keys;

    public IEnumerable<IConfig> Values => m_Rows;

    public IConfig this[int key] => m_ByKey[key];

    /// <summary>Adds the row at the end unless its id is taken; false when it is.</summary>
    public bool TryAdd(int key, IConfig row)
    {
        if (!m_ByKey.TryAdd(key, row)) return false;
        m_Keys.Add(key);
        m_Rows.Add(row);
        return true;
    }

    public bool ContainsKey(int key) => m_ByKey.ContainsKey(key);

    public bool TryGetValue(int key, [MaybeNullWhen(false)] out IConfig value) => m_ByKey.TryGetValue(key, out value);

    public IEnumerator<KeyValuePair<int, IConfig>> GetEnumerator()
    {
        for (int i = 0; i < m_Rows.Count; i++) yield return new KeyValuePair<int, IConfig>(m_Keys[i], m_Rows[i]);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
