namespace App.Scripting;

public enum ScriptActionKind
{
    Press,
    Move,
    Release,
    Click,
    Key,
    PadButton,
    PadAxis,
    Quit,
}
