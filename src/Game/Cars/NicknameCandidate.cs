using System.Numerics;
using Engine;
using Engine.UI;

namespace BlockArena.Cars;

/// <summary>A car's name as it would be placed this frame: anchor and size in canvas units, its box, its depth.</summary>
internal readonly record struct NicknameCandidate(Car Car, Vector2 At, Vector2 Extent, UiRectangle Box, float Depth, Color Color);
