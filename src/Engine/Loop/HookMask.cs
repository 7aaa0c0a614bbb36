namespace Engine;

/// <summary>Which per-frame hooks a behaviour type overrides, looked up once per type.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
