namespace Tessara.Engine.Core;

/// <summary>
/// Components that receive one per-frame callback, in registration order. Removal leaves a hole that is
/// compacted after the pass, so the list may change while it is being walked and a walk allocates nothing.
/// </summary>
internal sealed class ComponentList(Func<Component, int> getSlot, Action<Component, int> setSlot)
{
    private readonly List<Component?> items = [];
    private bool hasHoles;

    public int Count => items.Count;

    public Component? this[int index] => items[index];

    public void Add(Component c)
    {
        if (getSlot(c) >= 0)
            return;
        setSlot(c, items.Count);
        items.Add(c);
    }

    public void Remove(Component c)
    {
        var slot = getSlot(c);
        if (slot < 0)
            return;
        items[slot] = null;
        setSlot(c, -1);
        hasHoles = true;
    }

    public void Compact()
    {
        if (!hasHoles)
            return;
        var w = 0;
        for (var r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if (c is null)
                continue;
            items[w] = c;
            setSlot(c, w);
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        hasHoles = false;
    }
}
