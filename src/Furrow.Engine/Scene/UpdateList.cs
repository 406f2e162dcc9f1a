namespace Furrow.Engine;

/// <summary>
/// A list of behaviours for one callback. Removal leaves a hole that is closed before the next pass,
/// so adding and removing during iteration is safe; behaviours added during a pass run from the next.
/// </summary>
internal sealed class UpdateList
{
    Behaviour?[] items = new Behaviour?[64];
    int count;
    int holes;
    int iterating;
    readonly Func<Behaviour, int> getSlot;
    readonly Action<Behaviour, int> setSlot;

    public UpdateList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        if (getSlot(b) >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = b;
        setSlot(b, count);
        count++;
    }

    public void Remove(Behaviour b)
    {
        int slot = getSlot(b);
        if (slot < 0) return;
        items[slot] = null;
        setSlot(b, -1);
        holes++;
        // Holes are closed before the next pass; closing them on every removal would make destroying
        // many objects quadratic. A list that is mostly holes is closed at once.
        if (iterating == 0 && holes > 64 && holes * 2 > count) Compact();
    }

    public void Run(Action<Behaviour> call, Action<Behaviour, Exception> onError)
    {
        if (holes > 0 && iterating == 0) Compact();
        iterating++;
        try
        {
            int n = count;
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                // A behaviour made live during this frame (after the Start calls) waits for its Start next frame.
                if (b is null || !b.live || !b.started) continue;
                try { call(b); }
                catch (Exception e) { onError(b, e); }
            }
        }
        finally
        {
            iterating--;
        }
        if (holes > 0 && iterating == 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            items[w] = b;
            setSlot(b, w);
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
