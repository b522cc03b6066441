namespace Engine.Raylib;

/// <summary>How the game window opens.</summary>
public sealed class RaylibWindowOptions
{
    public string Title { get; init; } = Engine.Core.AppIdentity.Current.DisplayName;

    /// <summary>Initial window size in screen units (portrait by default).</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Starts borderless over the whole monitor.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Where the window's size, place and fullscreen state are kept between runs; null keeps nothing.</summary>
    public string? PlacementFile { get; init; }

    /// <summary>A saved size wins over <see cref="Width"/> and <see cref="Height"/> (false when the player asked for a size).</summary>
    public bool KeepSavedSize { get; init; } = true;

    public bool Resizable { get; init; } = true;
    public bool HighDpi { get; init; } = true;

    /// <summary>4× multisampling, if the driver grants it and rasterises in hardware (in software it costs more than it shows).</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>
    /// Resolution of the 3D pass relative to the window's (0 to 1); null decides by the driver:
    /// the window's own on a hardware one, at most <see cref="SoftwareScenePixels"/> pixels on a
    /// software one. The UI is always drawn at the window's resolution.
    /// </summary>
    public float? SceneScale { get; init; }

    /// <summary>Pixels the 3D pass may have under a software rasteriser when <see cref="SceneScale"/> is automatic.</summary>
    public int SoftwareScenePixels { get; init; } = 720 * 1280;
    public bool VSync { get; init; } = true;

    /// <summary>Frame cap; 0 runs as fast as the machine allows (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Opens the window hidden (off-screen checks).</summary>
    public bool Hidden { get; init; }

    /// <summary>Shape of the game area inside the window (width / height).</summary>
    public float GameAspect { get; init; } = Letterbox.GameAspect;
}
