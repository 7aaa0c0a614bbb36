namespace Engine;

/// <summary>An item that remembers its index in a <see cref="SlotList{T}"/>, so removal is O(1).</summary>
internal interface IRegistrySlot
{
    int RegistrySlot { get; set; }
}
