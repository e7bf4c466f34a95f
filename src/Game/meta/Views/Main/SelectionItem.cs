/*
 * Select passes the item to the context cached at creation, which invokes Deselected on the
 * previous item, then Selected on this one, and remembers it. Selecting the same item twice
 * therefore invokes both lists on it, Deselected first.
 */
using Brelt.Engine;
using Brelt.Engine.Events;

namespace Core.UI.Main;

/// <summary>One choice among its nearest <see cref="SelectionContext"/> up the hierarchy.</summary>
public class SelectionItem : UIBehaviour
{
    public const string NoContextWarning = "у выбераемого айтема нету контекста";

    private CallbackList _selected = new();
    private CallbackList _deselected = new();
    [NonSerialized] private SelectionContext? _context;

    public CallbackList Selected => _selected;

    public CallbackList Deselected => _deselected;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Looked up just once, so moving the item under another context later does not change
        // which one it reports to.
        _context = GetComponentInParent<SelectionContext>(includeInactive: true);
        if (_context is null)
            Log.Warning(NoContextWarning, this);
    }

    public void Select()
    {
        if (EngineObject.Exists(_context))
            _context!.Select(this);
    }
}
