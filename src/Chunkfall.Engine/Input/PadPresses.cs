namespace Chunkfall.Engine.Input;

/// <summary>
/// The pad buttons the window system reported going down since the last frame, per pad slot, from its button
/// events: polling a pad once a frame misses a press and release between two frames. Pads are known to the
/// window system by their instance ids; each takes the lowest free slot when it is connected, as the window's
/// polled pads do, so the slot of a press is the index of the pad it was polled from.
/// </summary>
public sealed class PadPresses
{
    private readonly List<int?> _slots = new();   // instance id by slot; null where a pad was removed
    private readonly GamepadButtons[] _pressed = new GamepadButtons[InputFeed.MaxPads];

    /// <summary>A pad was connected; returns its slot (an id already known keeps its own).</summary>
    public int Connect(int instanceId)
    {
        int known = _slots.IndexOf(instanceId);
        if (known >= 0) return known;
        int free = _slots.IndexOf(null);
        if (free < 0) { _slots.Add(instanceId); return _slots.Count - 1; }
        _slots[free] = instanceId;
        return free;
    }

    /// <summary>A pad was removed: its slot is free for the next one, and its unread presses are dropped.</summary>
    public void Disconnect(int instanceId)
    {
        int slot = _slots.IndexOf(instanceId);
        if (slot < 0) return;
        _slots[slot] = null;
        if (slot < _pressed.Length) _pressed[slot] = GamepadButtons.None;
    }

    /// <summary>The slot of a connected pad, or −1.</summary>
    public int SlotOf(int instanceId) => _slots.IndexOf(instanceId);

    /// <summary>A button of the pad went down (a button that is not one of <see cref="GamepadButtons"/> is None).</summary>
    public void Pressed(int instanceId, GamepadButtons button)
    {
        int slot = _slots.IndexOf(instanceId);
        if (slot >= 0 && slot < _pressed.Length) _pressed[slot] |= button;
    }

    /// <summary>Hands each slot's presses since the last call to the feed, and forgets them.</summary>
    public void Collect(InputFeed feed)
    {
        for (int i = 0; i < _pressed.Length; i++)
        {
            if (_pressed[i] != GamepadButtons.None) feed.PadPressed(i, _pressed[i]);
            _pressed[i] = GamepadButtons.None;
        }
    }
}
