using SkiaSharp;

namespace Engine.Text;

/// <summary>A typeface choice; FakeBold when bold was asked for but only a regular face exists.</summary>
internal readonly record struct FontFace(SKTypeface Typeface, bool FakeBold);
