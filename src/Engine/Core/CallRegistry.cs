namespace Brelt.Engine;

/// <summary>
/// The behaviours that receive per-frame, late per-frame and physics-step calls, and those waiting for their
/// first frame. Lists are walked by index up to the count at the start of the walk: a behaviour enabled during
/// a walk is called from the next one. Each behaviour knows its slot in each list, so removing it only empties
/// the slot; the holes are closed at the start of the list's next walk, once for all removals since, so tearing
/// down a scene costs the same per behaviour however many there are.
/// </summary>
internal sealed class CallRegistry
{
    private readonly CallList _frame = new(CallList.Kind.Frame);
    private readonly CallList _late = new(CallList.Kind.Late);
    private readonly CallList _physics = new(CallList.Kind.Physics);
    private readonly List<Behaviour> _firstFrame = new(64);
    private readonly List<Behaviour> _firstFrameBatch = new(64);

    public int FrameCallCount => _frame.Count;

    /// <summary>How many times a list closed its holes since the host started.</summary>
    internal int Compactions => _frame.Compactions + _late.Compactions + _physics.Compactions;

    public void Register(Behaviour b)
    {
        var c = b.Callbacks;
        if (c.Frame)
            _frame.Add(b);
        if (c.LateFrame)
            _late.Add(b);
        if (c.PhysicsStep)
            _physics.Add(b);
    }

    public void Unregister(Behaviour b)
    {
        _frame.Remove(b);
        _late.Remove(b);
        _physics.Remove(b);
    }

    public void QueueFirstFrame(Behaviour b) => _firstFrame.Add(b);

    /// <summary>First-frame calls for everything queued before this walk; later arrivals wait a frame.</summary>
    public void RunFirstFrames()
    {
        if (_firstFrame.Count == 0)
            return;
        _firstFrameBatch.AddRange(_firstFrame);
        _firstFrame.Clear();
        foreach (var b in _firstFrameBatch)
            b.RunFirstFrame();
        _firstFrameBatch.Clear();
    }

    public void RunFrame() => _frame.Run();

    public void RunLateFrame() => _late.Run();

    public void RunPhysicsStep() => _physics.Run();

    private sealed class CallList(CallList.Kind kind)
    {
        public enum Kind
        {
            Frame,
            Late,
            Physics,
        }

        private Behaviour?[] _items = new Behaviour?[64];
        private int _count;
        private int _holes;
        private int _walking;

        public int Count => _count - _holes;

        public int Compactions { get; private set; }

        private ref int Slot(Behaviour b)
        {
            switch (kind)
            {
                case Kind.Frame: return ref b.SlotFrame;
                case Kind.Late: return ref b.SlotLate;
                default: return ref b.SlotPhysics;
            }
        }

        public void Add(Behaviour b)
        {
            ref var slot = ref Slot(b);
            if (slot >= 0)
                return;
            if (_count == _items.Length)
            {
                // Full of holes from removals since the last walk: close them rather than grow.
                if (_holes > 0 && _walking == 0)
                    Compact();
                if (_count == _items.Length)
                    Array.Resize(ref _items, _items.Length * 2);
            }
            slot = _count;
            _items[_count++] = b;
        }

        public void Remove(Behaviour b)
        {
            ref var slot = ref Slot(b);
            if (slot < 0)
                return;
            _items[slot] = null;
            slot = -1;
            _holes++;
        }

        public void Run()
        {
            if (_holes > 0 && _walking == 0)
                Compact();
            _walking++;
            var n = _count;
            try
            {
                for (var i = 0; i < n; i++)
                {
                    var b = _items[i];
                    if (b is null)
                        continue;
                    try
                    {
                        switch (kind)
                        {
                            case Kind.Frame: b.RunFrame(); break;
                            case Kind.Late: b.RunLateFrame(); break;
                            default: b.RunPhysicsStep(); break;
                        }
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, b);
                    }
                }
            }
            finally
            {
                _walking--;
            }
        }

        private void Compact()
        {
            var write = 0;
            for (var read = 0; read < _count; read++)
            {
                var b = _items[read];
                if (b is null)
                    continue;
                Slot(b) = write;
                _items[write++] = b;
            }
            Array.Clear(_items, write, _count - write);
            _count = write;
            _holes = 0;
            Compactions++;
        }
    }
}
