using System.Numerics;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// Input of the current frame, as read by game code: keys, the mouse (pointer 0 on the desktop),
/// touches (every pressed pointer) and typed text. Without an input system everything reads as idle.
/// </summary>
public static class Input
{
    private static InputSystem? Sys => InputSystem.Current;

    public static bool GetKey(Key key) => Sys?.GetKey(key) ?? false;
    public static bool GetKeyDown(Key key) => Sys?.GetKeyDown(key) ?? false;
    public static bool GetKeyUp(Key key) => Sys?.GetKeyUp(key) ?? false;
    public static bool AnyKey => Sys?.AnyKey ?? false;
    public static bool AnyKeyDown => Sys?.AnyKeyDown ?? false;

    /// <summary>Whether the back key (Escape, or a gamepad's B) went down this frame.</summary>
    public static bool BackKeyDown => GetKeyDown(Key.Escape) || GetGamepadButtonDown(GamepadButton.B);

    public static bool GetGamepadButton(GamepadButton button) => Sys?.GetPadButton(button) ?? false;
    public static bool GetGamepadButtonDown(GamepadButton button) => Sys?.GetPadButtonDown(button) ?? false;

    /// <summary>The first gamepad's left stick, each axis -1 to 1 (+X right, +Y down).</summary>
    public static Vector2 GamepadLeftStick => Sys?.PadLeftStick ?? Vector2.Zero;

    /// <summary>The first gamepad's triggers, 0 to 1.</summary>
    public static float GamepadLeftTrigger => Sys?.PadLeftTrigger ?? 0f;
    public static float GamepadRightTrigger => Sys?.PadRightTrigger ?? 0f;

    /// <summary>Characters typed this frame.</summary>
    public static string InputString => Sys?.TypedText ?? "";

    /// <summary>0 left (and every finger), 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => Sys?.GetMouseButton(button) ?? false;
    public static bool GetMouseButtonDown(int button) => Sys?.GetMouseButtonDown(button) ?? false;
    public static bool GetMouseButtonUp(int button) => Sys?.GetMouseButtonUp(button) ?? false;

    /// <summary>Last position of pointer 0 in game-area pixels, origin bottom-left.</summary>
    public static Vector2 MousePosition => Sys?.MousePosition ?? Vector2.Zero;

    /// <summary>Wheel movement this frame in notches (positive Y away from the user).</summary>
    public static Vector2 MouseScrollDelta => Sys?.ScrollDelta ?? Vector2.Zero;

    public static int TouchCount => Sys?.Touches.Count ?? 0;

    public static Touch GetTouch(int index)
    {
        var touches = Sys?.Touches;
        if (touches is null || index < 0 || index >= touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {touches?.Count ?? 0}");
        return touches[index];
    }

    public static IReadOnlyList<Touch> Touches => Sys?.Touches ?? Array.Empty<Touch>();

    /// <summary>Same switch as <see cref="EventSystemSettings.MultiTouch"/>.</summary>
    public static bool MultiTouchEnabled
    {
        get => EventSystemSettings.MultiTouch;
        set => EventSystemSettings.MultiTouch = value;
    }
}
