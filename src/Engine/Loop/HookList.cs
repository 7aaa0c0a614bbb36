namespace Engine;

/// <summary>
/// The behaviours that receive one per-frame hook, in the order they were enabled. Removal leaves a hole
/// that the next compaction closes, so behaviours can come and go while the list is being walked; behaviours
/// added during a walk are past the walk's end and get their first call in the next pass.
/// </summary>
internal sealed class HookList
{
    private readonly HookKind kind;
    private Behaviour?[] items = new Behaviour?[64];
    private bool hasHoles;

    public HookList(HookKind kind) => this.kind = kind;

    public int Count { get; private set; }

    public Behaviour?[] Items => items;

    public void Add(Behaviour b)
    {
        if (Slot(b) >= 0)
        {
            return;
        }

        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        SetSlot(b, Count);
        items[Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var slot = Slot(b);
        if (slot < 0)
        {
            return;
        }

        items[slot] = null;
        SetSlot(b, -1);
        hasHoles = true;
    }

    public void Compact()
    {
        if (!hasHoles)
        {
            return;
        }

        var w = 0;
        for (var r = 0; r < Count; r++)
        {
            var b = items[r];
            if (b is null)
            {
                continue;
            }

            items[w] = b;
            SetSlot(b, w);
            w++;
        }

        Array.Clear(items, w, Count - w);
        Count = w;
        hasHoles = false;
    }

    private int Slot(Behaviour b) => kind switch
    {
        HookKind.Update => b.UpdateSlot,
        HookKind.FixedUpdate => b.FixedUpdateSlot,
        _ => b.LateUpdateSlot,
    };

    private void SetSlot(Behaviour b, int value)
    {
        switch (kind)
        {
            case HookKind.Update:
                b.UpdateSlot = value;
                break;
            case HookKind.FixedUpdate:
                b.FixedUpdateSlot = value;
                break;
            default:
                b.LateUpdateSlot = value;
                break;
        }
    }
}
