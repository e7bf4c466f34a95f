namespace Brelt.Engine.Input;

/// <summary>
/// Named buttons and what drives them. Names are matched without spaces and case, so "Fire 1" and "Fire1"
/// are one button. An unknown name reads as not pressed and is reported once as an error.
/// </summary>
public sealed class ButtonMap
{
    internal enum Edge
    {
        Held,
        Down,
        Up,
    }

    private readonly Dictionary<string, Binding> _bindings = new(SpacelessComparer.Instance);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public ButtonMap()
    {
        Bind("Fire 1", 0, Key.LeftControl, Key.RightControl);
        Bind("Fire 2", 1, Key.LeftAlt, Key.RightAlt);
        Bind("Fire 3", 2, Key.LeftShift, Key.RightShift);
        Bind("Jump", -1, Key.Space);
        Bind("Submit", -1, Key.Enter, Key.Space);
        Bind("Cancel", -1, Key.Escape);
    }

    /// <summary>Binds a name to a pointer button (or -1 for none) and keys, replacing an earlier binding.</summary>
    public void Bind(string name, int pointerButton, params Key[] keys) => _bindings[name] = new Binding(pointerButton, keys);

    public bool IsDefined(string name) => _bindings.ContainsKey(name);

    internal bool Read(InputState input, string name, Edge edge)
    {
        if (!_bindings.TryGetValue(name, out var binding))
        {
            if (_reported.Add(name))
                Log.Error($"Input button '{name}' is not defined.");
            return false;
        }
        if (binding.Pointer >= 0)
        {
            var p = edge switch
            {
                Edge.Down => input.GetPointerDown(binding.Pointer),
                Edge.Up => input.GetPointerUp(binding.Pointer),
                _ => input.GetPointer(binding.Pointer),
            };
            if (p)
                return true;
        }
        foreach (var key in binding.Keys)
        {
            var k = edge switch
            {
                Edge.Down => input.GetKeyDown(key),
                Edge.Up => input.GetKeyUp(key),
                _ => input.GetKey(key),
            };
            if (k)
                return true;
        }
        return false;
    }

    private sealed record Binding(int Pointer, Key[] Keys);

    /// <summary>Compares names ignoring spaces and letter case, without allocating.</summary>
    private sealed class SpacelessComparer : IEqualityComparer<string>
    {
        public static readonly SpacelessComparer Instance = new();

        public bool Equals(string? x, string? y)
        {
            if (x is null || y is null)
                return ReferenceEquals(x, y);
            int i = 0, j = 0;
            while (true)
            {
                while (i < x.Length && x[i] == ' ')
                    i++;
                while (j < y.Length && y[j] == ' ')
                    j++;
                if (i == x.Length || j == y.Length)
                    return i == x.Length && j == y.Length;
                if (char.ToUpperInvariant(x[i]) != char.ToUpperInvariant(y[j]))
                    return false;
                i++;
                j++;
            }
        }

        public int GetHashCode(string obj)
        {
            var h = 17;
            foreach (var c in obj)
                if (c != ' ')
                    h = h * 31 + char.ToUpperInvariant(c);
            return h;
        }
    }
}
