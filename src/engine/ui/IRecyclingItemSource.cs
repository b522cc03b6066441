using Engine.Core;

namespace Engine.UI;

/// <summary>Supplies and takes back the row objects of a recycling list (an owner that pools rows itself).</summary>
public interface IRecyclingItemSource
{
    /// <summary>A row object for <paramref name="index"/> (the list puts it under its content).</summary>
    GameObject GetItem(int index);

    /// <summary>Takes back a row the list no longer shows.</summary>
    void ReturnItem(GameObject item);

    /// <summary>Fills a row with the data of <paramref name="index"/>.</summary>
    void ProvideData(GameObject item, int index);
}
