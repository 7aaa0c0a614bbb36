namespace Engine;

internal enum HookKind
{
    Update,
    FixedUpdate,
    LateUpdate,
}
