using System.Numerics;

namespace Engine.Input;

/// <summary>
/// One observation of a pointer: where it is (game-area pixels, origin bottom-left) and whether
/// it is pressed. A backend may report several samples of one pointer per frame; they are
/// processed in order, so a press and release inside one frame still make a click.
/// </summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool Pressed, PointerButton Button = PointerButton.Left);
