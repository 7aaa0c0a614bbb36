using System.Numerics;
using Engine;

namespace App.Scripting;

/// <summary>One line of an input script: what happens, and when (unscaled seconds since the start).</summary>
public sealed record ScriptAction(
    double Time,
    ScriptActionKind Kind,
    int Line,
    Vector2 Position = default,
    string? ObjectName = null,
    Key Key = Key.None,
    bool KeyDown = false,
    PadButton PadButton = default,
    PadAxis PadAxis = default,
    float AxisValue = 0f);
