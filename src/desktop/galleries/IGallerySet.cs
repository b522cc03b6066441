namespace Tumblewise.Desktop;

/// <summary>
/// A feature's gallery scenes for --gallery, by name. Sets are found in this assembly by type, so
/// each feature registers its own views without touching a shared list.
/// </summary>
public interface IGallerySet
{
    IEnumerable<KeyValuePair<string, Func<IDesktopApp>>> Galleries { get; }
}
