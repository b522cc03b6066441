namespace Engine.UI;

/// <summary>Marker of every pointer and selection event receiver.</summary>
public interface IEventSystemHandler { }
